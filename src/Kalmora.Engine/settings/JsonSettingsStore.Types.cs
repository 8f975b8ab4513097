using System.Globalization;

namespace Kalmora.Platform;

// A value read from the file under the wrong type (an edited file, an older game): the type a
// getter asks for is the key's type. A form that converts without loss is read as that type;
// anything else is damage, told once per key with a copy of the file kept aside, never dropped
// in silence.
public sealed partial class JsonSettingsStore
{
    private enum StoredType { Int, Float, String }

    // Values as read from the file, for the keys no getter has asked for yet and nothing has written.
    private readonly Dictionary<string, object> unread = new(StringComparer.Ordinal);

    // The file as it was read, while some of its values are unread: a damaged value is kept in a copy of it.
    private byte[]? loadedBytes;

    // Where that copy went, once made; null before.
    private string? damageCopy;

    /// <summary>
    /// The value read from the file under this key, when it is of another type and no form of it
    /// converts without loss; null when it converts (and the key then holds the wanted type), or
    /// when nothing of the file is left unread under the key.
    /// </summary>
    private object? DamagedFileValue(string key, StoredType wanted)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!unread.Remove(key, out var stored)) return null;
        switch (wanted)
        {
            case StoredType.Int when stored is int:
            case StoredType.Float when stored is float:
            case StoredType.String when stored is string:
                break;
            case StoredType.Int when TryAsInt(stored, out var i):
                values.SetInt(key, i);
                break;
            case StoredType.Float when TryAsFloat(stored, out var f):
                values.SetFloat(key, f);
                break;
            default:
                return stored;
        }
        if (unread.Count == 0) loadedBytes = null;
        return null;
    }

    /// <summary>A key the game has written (or deleted) holds the game's own value, whatever the file held.</summary>
    private void Written(string key)
    {
        if (unread.Count == 0) return;
        unread.Remove(key);
        if (unread.Count == 0) loadedBytes = null;
    }

    /// <summary>A float that is a whole number in range (7.0), or the text of one ("7").</summary>
    private static bool TryAsInt(object stored, out int value)
    {
        value = 0;
        double number;
        switch (stored)
        {
            case float f:
                number = f;
                break;
            case string s when int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value):
                return true;
            case string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed):
                number = parsed;
                break;
            default:
                return false;
        }
        if (!double.IsFinite(number) || number != Math.Floor(number) || number < int.MinValue || number > int.MaxValue) return false;
        value = (int)number;
        return true;
    }

    /// <summary>An int a float holds exactly (up to 2^24), or the text of a number as the file writes it.</summary>
    private static bool TryAsFloat(object stored, out float value)
    {
        const int exactLimit = 1 << 24;
        value = 0f;
        switch (stored)
        {
            case int i when i is >= -exactLimit and <= exactLimit:
                value = i;
                return true;
            case string s:
                switch (s)
                {
                    case "NaN": value = float.NaN; return true;
                    case "Infinity": value = float.PositiveInfinity; return true;
                    case "-Infinity": value = float.NegativeInfinity; return true;
                }
                return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
            default:
                return false;
        }
    }

    private void ReportDamage(string key, object stored, StoredType wanted, object defaultValue)
    {
        string expected = wanted switch
        {
            StoredType.Int => "a whole number",
            StoredType.Float => "a number",
            _ => "a text",
        };
        string what = $"settings file {FilePath}: \"{Shorten(key)}\" holds {Describe(stored)}, which cannot be read as {expected} as the game reads it; " +
            $"the game uses {Describe(defaultValue)} for it and keeps every other setting";

        bool copied = TryCopyAside(out var failure);
        if (unread.Count == 0) loadedBytes = null;
        if (!copied)
        {
            saveBlocked = true;
            log.Error($"{what}; as no copy of the file could be kept ({failure}), it keeps its settings in memory only and leaves the file as it is");
        }
        else if (saveBlocked)
        {
            log.Warning($"{what}; a copy of the file is kept at {damageCopy}");
        }
        else
        {
            log.Warning($"{what}; the value is replaced when the game next saves it, and a copy of the file is kept at {damageCopy}");
        }
    }

    private bool TryCopyAside(out string failure)
    {
        failure = "";
        if (damageCopy != null) return true;
        var target = AsidePath();
        try
        {
            using (var copy = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                copy.Write(loadedBytes);
                copy.Flush(flushToDisk: true);
            }
            damageCopy = target;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"{target}: {e.Message}";
            try
            {
                File.Delete(target);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A half-written copy beside the file harms nothing: the file itself is left as it is.
            }
            return false;
        }
    }

    private static string Describe(object value) => value switch
    {
        int i => $"the whole number {i.ToString(CultureInfo.InvariantCulture)}",
        float f => $"the number {f.ToString("R", CultureInfo.InvariantCulture)}",
        string s => $"the text \"{Shorten(s)}\"",
        _ => value.ToString() ?? "",
    };
}
