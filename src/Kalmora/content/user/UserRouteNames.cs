namespace Kalmora.Content.User;

/// <summary>
/// The rule for the name of a route the player saves: it becomes a file name in the user content
/// folder, so it is checked before it touches a path.
/// </summary>
public static class UserRouteNames
{
    public const int MaxLength = 40;

    // Names the system keeps for devices on some desktops: a file of that name cannot be made there.
    private static readonly string[] DeviceNames =
        ["CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
         "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9"];

    /// <summary>What is wrong with the name, in words, or null when it may name a user route.</summary>
    public static string? Problem(string? name, IReadOnlyList<string> shippedRoutes)
    {
        ArgumentNullException.ThrowIfNull(shippedRoutes);
        if (string.IsNullOrEmpty(name)) return "a route needs a name";
        if (name.Length > MaxLength) return $"a route name has at most {MaxLength} characters, not {name.Length}";
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_'))
                return $"\"{Shown(name)}\" is not a route name: letters, digits, '-' and '_' only";
        }
        foreach (var device in DeviceNames)
        {
            if (string.Equals(name, device, StringComparison.OrdinalIgnoreCase)) return $"\"{name}\" is a name the system keeps for a device";
        }
        foreach (var shipped in shippedRoutes)
        {
            // Ignoring case: on a desktop whose files ignore it, "Loop" would be the shipped loop.
            if (string.Equals(name, shipped, StringComparison.OrdinalIgnoreCase))
                return $"\"{name}\" is the name of a route the game ships; choose another";
        }
        return null;
    }

    /// <summary>The name with anything unprintable replaced, cut short, so that a message never carries it.</summary>
    private static string Shown(string name)
    {
        var shown = new char[Math.Min(name.Length, MaxLength)];
        for (int i = 0; i < shown.Length; i++) shown[i] = char.IsControl(name[i]) ? '?' : name[i];
        return new string(shown) + (name.Length > MaxLength ? "..." : "");
    }
}
