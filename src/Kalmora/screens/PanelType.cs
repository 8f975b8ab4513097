namespace Kalmora.PanelSystem;

/// <summary>Identity of a screen. The values are fixed; the gaps are part of the numbering.</summary>
public enum PanelType
{
    None = 0,
    Menu = 1,
    Game = 2,
    PreFail = 3,
    Win = 4,
    Pause = 5,
    Fail = 6,
    Level = 10,
    Target = 11,
    Map = 20,
    Stats = 21,
    Settings = 22,
    Editor = 23,
}
