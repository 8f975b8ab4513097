using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Kalmora.Platform;

namespace Kalmora.SoundSystem.Synth;

/// <summary>
/// Rendered sounds kept on disk, so that a start reads the music loop instead of rendering it. One
/// file a clip, named by a digest of its recipe, in a folder named by the synthesiser's build (the
/// game assembly's module id, which changes whenever its code does), so a file of another build is
/// never read; the folders of other builds are removed when this build first writes. A file holds
/// a marker, the sample count and a digest of the samples, and is used only when all three are
/// right; anything else (a torn, damaged or foreign file) is rendered again and written over.
/// Files are written atomically: a temporary file beside it, flushed, then renamed over it. A
/// folder that cannot be written costs only the time to render; the game is told once.
/// </summary>
public sealed class SoundCache
{
    private static readonly byte[] Marker = "KSND0001"u8.ToArray();
    private const int HeaderBytes = 8 + 4 + 32;

    private readonly string root;
    private readonly string folder;
    private bool pruned;
    private bool toldUnwritable;

    /// <param name="root">The cache folder of the game's sounds (see <see cref="DefaultRoot"/>).</param>
    /// <param name="build">Names the synthesiser's build; the game's module id when null.</param>
    public SoundCache(string root, string? build = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        this.root = root;
        folder = Path.Combine(root, build ?? typeof(SoundSynth).Assembly.ManifestModule.ModuleVersionId.ToString("N"));
    }

    /// <summary>Told once when the folder cannot be written.</summary>
    public ILog? Log { get; set; }

    /// <summary>The folder this build reads and writes.</summary>
    public string Folder => folder;

    /// <summary>
    /// The user's cache folder for the game's sounds: <c>%LOCALAPPDATA%\Kalmora\cache\sounds</c> on
    /// Windows, <c>$XDG_CACHE_HOME/kalmora/sounds</c> or <c>~/.cache/kalmora/sounds</c> elsewhere;
    /// null when there is no such folder (nothing is then cached).
    /// </summary>
    public static string? DefaultRoot(Func<string, string?> getEnv, bool isWindows)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        if (isWindows)
            return Rooted(getEnv("LOCALAPPDATA")) is { } local ? Path.Combine(local, "Kalmora", "cache", "sounds") : null;
        if (Rooted(getEnv("XDG_CACHE_HOME")) is { } xdg) return Path.Combine(xdg, "kalmora", "sounds");
        return Rooted(getEnv("HOME")) is { } home ? Path.Combine(home, ".cache", "kalmora", "sounds") : null;
    }

    public string PathOf(SoundRecipeSettings settings)
    {
        Span<byte> key = stackalloc byte[16];
        BinaryPrimitives.WriteInt32LittleEndian(key, (int)settings.Recipe);
        BinaryPrimitives.WriteSingleLittleEndian(key[4..], settings.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(key[8..], settings.Seed);
        BinaryPrimitives.WriteInt32LittleEndian(key[12..], SoundSynth.SampleRate);
        return Path.Combine(folder, Convert.ToHexStringLower(SHA256.HashData(key)) + ".pcm");
    }

    /// <summary>The clip's samples from its file when the file is sound and of that length; else rendered and written.</summary>
    public short[] LoadOrRender(SoundRecipeSettings settings, int sampleCount, Func<short[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        string path = PathOf(settings);
        if (TryRead(path, sampleCount) is { } kept) return kept;
        var samples = render();
        Write(path, samples);
        return samples;
    }

    private static short[]? TryRead(string path, int sampleCount)
    {
        byte[] file;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != HeaderBytes + 2L * sampleCount) return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (file.Length != HeaderBytes + 2L * sampleCount || !file.AsSpan(0, 8).SequenceEqual(Marker)) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(8)) != sampleCount) return null;
        var body = file.AsSpan(HeaderBytes);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(file.AsSpan(12, 32))) return null;
        var samples = new short[sampleCount];
        if (BitConverter.IsLittleEndian) body.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
        else for (int i = 0; i < sampleCount; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
        return samples;
    }

    private void Write(string path, short[] samples)
    {
        var file = new byte[HeaderBytes + 2 * samples.Length];
        Marker.CopyTo(file, 0);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), samples.Length);
        var body = file.AsSpan(HeaderBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(body[(2 * i)..], samples[i]);
        SHA256.HashData(body).CopyTo(file, 12);
        string temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            PruneOtherBuilds();
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(file);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (!toldUnwritable) Log?.Info($"sound cache: cannot write {folder} ({e.Message}); sounds are rendered at each start");
            toldUnwritable = true;
        }
    }

    /// <summary>The folders of other builds hold files this build never reads.</summary>
    private void PruneOtherBuilds()
    {
        if (pruned) return;
        pruned = true;
        foreach (var other in Directory.EnumerateDirectories(root))
        {
            if (string.Equals(Path.GetFullPath(other), Path.GetFullPath(folder), StringComparison.Ordinal)) continue;
            try
            {
                Directory.Delete(other, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another game of another build may be reading it; the next start tries again.
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing was made of it.
        }
    }

    private static string? Rooted(string? value) => !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : null;
}
