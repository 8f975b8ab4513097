/*
 * Checks that a sound cache calls its render callback only when no usable file for the clip is on
 * disk. Tests work under a temporary root that Dispose deletes, and xUnit builds a new instance
 * per test case, so the render counter starts at zero each time. Load asks a cache for one fixed
 * recipe and counts the callback's runs, while Expected renders the same recipe directly and
 * leaves the counter alone. Several tests open a second cache over the same root, so nothing held
 * by the first object can supply the answer.
 */
using Kalmora.SoundSystem.Synth;

namespace Kalmora.Tests.Sound;

/// <summary>Rendered sounds kept on disk: read back when sound, rendered again and rewritten when not; deferred clips render when first read.</summary>
public sealed class SoundCacheTests : IDisposable
{
    private static readonly SoundRecipeSettings Pop = new(SoundRecipe.Pop, 440f);
    private readonly string root = Directory.CreateTempSubdirectory("kalmora-sound-cache-").FullName;
    private int renders;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_clip_rendered_once_is_read_back_the_same_without_rendering()
    {
        var first = Load(new SoundCache(root, "build-a"));
        var second = Load(new SoundCache(root, "build-a"));

        Assert.Equal(1, renders);
        Assert.Equal(Expected(), first);
        Assert.Equal(first, second);
        // A finished write must leave no temporary file behind, in the root or in a build's
        // folder.
        Assert.Empty(Directory.GetFiles(root, "*.tmp", SearchOption.AllDirectories));
    }

    public static TheoryData<string> Damage => new() { "a flipped sample", "a flipped digest", "a short file", "another marker", "an empty file" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_never_trusted_but_rendered_again_and_rewritten(string damage)
    {
        var cache = new SoundCache(root, "build-a");
        Load(cache);
        string path = cache.PathOf(Pop);
        var bytes = File.ReadAllBytes(path);
        // Each case spoils a different part of the file: a byte near the end, byte 20, the last
        // two bytes (one 16-bit sample), byte 0, or everything.
        bytes = damage switch
        {
            "a flipped sample" => Flip(bytes, bytes.Length - 100),
            "a flipped digest" => Flip(bytes, 20),
            "a short file" => bytes[..^2],
            "another marker" => Flip(bytes, 0),
            _ => [],
        };
        File.WriteAllBytes(path, bytes);

        Assert.Equal(Expected(), Load(new SoundCache(root, "build-a")));
        // One render filled the cache and one replaced the damaged file; the next load must find
        // the rewritten file, so the count stays at 2.
        Assert.Equal(2, renders);
        Assert.Equal(Expected(), Load(new SoundCache(root, "build-a")));
        Assert.Equal(2, renders);
    }

    [Fact]
    public void Another_build_renders_afresh_and_removes_the_older_builds_files()
    {
        var old = new SoundCache(root, "build-a");
        Load(old);
        Load(new SoundCache(root, "build-b"));

        Assert.Equal(2, renders);
        Assert.False(Directory.Exists(old.Folder));
        // The one folder left belongs to build-b, since build-a's was just shown to be gone.
        Assert.Single(Directory.GetDirectories(root));
    }

    [Fact]
    public void A_file_of_another_length_is_rendered_again()
    {
        var cache = new SoundCache(root, "build-a");
        Load(cache);
        // The same recipe asked at another length (a synthesiser changed without a new build id): not the file's.
        var longer = cache.LoadOrRender(Pop, SoundSynth.FrameCount(SoundRecipe.Pop) + 1, () => { renders++; return new short[SoundSynth.FrameCount(SoundRecipe.Pop) + 1]; });
        Assert.Equal(2, renders);
        Assert.Equal(SoundSynth.FrameCount(SoundRecipe.Pop) + 1, longer.Length);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_only_the_rendering()
    {
        // A file where the cache's folder should be: nothing can be written under it.
        string blocked = Path.Combine(root, "blocked");
        File.WriteAllText(blocked, "not a folder");
        // ListLog throws on a warning or an error, so only an information message is acceptable
        // here.
        var log = new ListLog();
        var cache = new SoundCache(blocked, "build-a") { Log = log };

        Assert.Equal(Expected(), Load(cache));
        Assert.Equal(Expected(), Load(cache));
        Assert.Equal(2, renders);
        // Two loads on the same cache both fail to write, yet only one message may be logged.
        Assert.Single(log.Infos);
    }

    [Fact]
    public void A_deferred_clip_knows_its_length_at_once_and_renders_when_first_read()
    {
        var cache = new SoundCache(root, "build-a");
        var clip = SoundSynth.Deferred(Pop, "pop", cache);

        Assert.False(clip.IsRendered);
        // The length is compared with a clip rendered without the cache, so the check writes no
        // file and does not read the deferred clip's samples.
        Assert.Equal(SoundSynth.Render(Pop, "pop").Length, clip.Length);
        Assert.Empty(Directory.GetFiles(root, "*", SearchOption.AllDirectories));
        // Reading Samples triggers the rendering, which also stores the one file counted below.
        Assert.Equal(Expected(), clip.Samples.ToArray());
        Assert.True(clip.IsRendered);
        Assert.Single(Directory.GetFiles(cache.Folder));
    }

    /// <summary>
    /// An absolute XDG_CACHE_HOME wins; a relative or unset one falls back to .cache under HOME;
    /// with neither variable there is no root and the result is null.
    /// </summary>
    [Theory]
    [InlineData(false, "/x/cache", "/h", "/x/cache/kalmora/sounds")]
    [InlineData(false, "relative", "/h", "/h/.cache/kalmora/sounds")]
    [InlineData(false, null, "/h", "/h/.cache/kalmora/sounds")]
    [InlineData(false, null, null, null)]
    public void The_cache_lives_in_the_users_cache_folder(bool windows, string? xdg, string? home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };
        // The variables come from a dictionary through the callback, so the machine's real
        // environment does not affect the result.
        Assert.Equal(expected, SoundCache.DefaultRoot(name => env.GetValueOrDefault(name), windows));
    }

    private short[] Load(SoundCache cache) =>
        cache.LoadOrRender(Pop, SoundSynth.FrameCount(SoundRecipe.Pop), () => { renders++; return Expected(); });

    private static short[] Expected() => SoundSynth.Render(Pop, "pop").Samples.ToArray();

    /// <summary>
    /// Changes the given array in place. XOR with a nonzero value always alters the byte, whatever
    /// it held before.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x5A;
        return bytes;
    }

    private sealed class ListLog : Kalmora.Platform.ILog
    {
        public List<string> Infos { get; } = new();
        public void Info(string message) => Infos.Add(message);
        public void Warning(string message) => throw new InvalidOperationException(message);
        public void Error(string message) => throw new InvalidOperationException(message);
    }
}
