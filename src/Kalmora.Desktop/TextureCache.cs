/*
 * Keeps one GPU texture per Sprite object, matched by reference. Get uploads on a miss, refreshes
 * the held texture when the sprite's Version differs, and stamps the entry with the counter that
 * BeginFrame advances. EvictUnused compares those stamps with the counter, so idle time is
 * measured in BeginFrame calls.
 */
using Kalmora.Platform;
using Raylib_cs;

namespace Kalmora.Desktop;

/// <summary>
/// GPU textures for the game's sprites, uploaded on first use and again when a sprite's pixels
/// change. Textures of sprites that have not been drawn for a while are released.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Both the idle age and the sweep interval: a texture last used at frame 1 has age 599 at the
    /// frame 600 sweep, survives it, and goes at frame 1200.
    /// </summary>
    private const long EvictAfterFrames = 600;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsedFrame;
    }

    private readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds keys only while EvictUnused runs; clearing it afterwards stops it keeping evicted
    /// sprites alive.
    /// </summary>
    private readonly List<Sprite> stale = new();
    private long frame;

    public int Count => entries.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % EvictAfterFrames == 0) EvictUnused();
    }

    public Texture2D Get(Sprite sprite)
    {
        if (entries.TryGetValue(sprite, out var entry))
        {
            if (entry.Version != sprite.Version) Reupload(entry, sprite);
        }
        else
        {
            entry = new Entry { Texture = Upload(sprite), Version = sprite.Version };
            entries.Add(sprite, entry);
        }
        entry.LastUsedFrame = frame;
        return entry.Texture;
    }

    private static Texture2D Upload(Sprite sprite)
    {
        var texture = MipmapTexture.Load(sprite.Pixels, sprite.Width, sprite.Height);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static unsafe void Reupload(Entry entry, Sprite sprite)
    {
        // Overwrites the base level in place, so the pixels must still match the texture's
        // existing size and format.
        fixed (byte* pixels = sprite.Pixels) Raylib.UpdateTexture(entry.Texture, pixels);
        // The smaller levels still hold the old pixels until they are rebuilt from the base level.
        Raylib.GenTextureMipmaps(ref entry.Texture);
        entry.Version = sprite.Version;
    }

    private void EvictUnused()
    {
        foreach (var pair in entries)
            if (frame - pair.Value.LastUsedFrame >= EvictAfterFrames) stale.Add(pair.Key);
        for (int i = 0; i < stale.Count; i++)
        {
            Raylib.UnloadTexture(entries[stale[i]].Texture);
            entries.Remove(stale[i]);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var pair in entries) Raylib.UnloadTexture(pair.Value.Texture);
        entries.Clear();
    }
}
