namespace Kalmora.Platform;

/// <summary>The moving picture on the ad card, drawn by the game: restarted when the panel opens, advanced while it shows.</summary>
public interface IAdCardArt
{
    void Restart();

    void Advance(float delta);
}
