using Kalmora.Platform;

namespace Kalmora.Editor;

/// <summary>
/// Watches the player's own content folder once the editor has opened, and reads the content again
/// (through the game's one reload call) when files there change, by the editor's saves or by hand
/// in another program. The watcher's events come on a thread of their own and only count; the
/// frame reads the count, and reloads once the folder has been quiet for a few frames, so one save
/// (a temporary file, then its rename) reloads once. Nothing of the game is touched off its thread.
/// </summary>
public sealed class EditorFolderWatch : Component
{
    /// <summary>Frames without an event after a change before the content is read again.</summary>
    public const int QuietFrames = 10;

    private FileSystemWatcher? watcher;
    private int events;
    private int seen;
    private int quiet;
    private bool pending;

    /// <summary>The folder watched (DATA/user-content).</summary>
    public string? Folder { get; set; }

    /// <summary>The game's reload call; its line (a bad file's) or null.</summary>
    public Func<string?>? Reload { get; set; }

    public bool IsWatching => watcher != null;

    /// <summary>How many times the content was read again.</summary>
    public int Reloads { get; private set; }

    /// <summary>Starts watching (the editor opens); the folder is made if it is not there yet. False when it cannot be watched.</summary>
    public bool Start()
    {
        if (watcher != null) return true;
        if (Folder == null) return false;
        try
        {
            Directory.CreateDirectory(Folder);
            var created = new FileSystemWatcher(Folder) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.DirectoryName };
            created.Changed += Counted;
            created.Created += Counted;
            created.Deleted += Counted;
            created.Renamed += Counted;
            created.EnableRaisingEvents = true;
            watcher = created;
            return true;
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            Scene?.Log.Warning($"editor: cannot watch {Folder}: {fault.Message}");
            return false;
        }
    }

    /// <summary>What the watcher's thread does on an event: counts it, nothing more.</summary>
    public void Notify() => Interlocked.Increment(ref events);

    protected internal override void OnFrame()
    {
        int now = Volatile.Read(ref events);
        if (now != seen)
        {
            seen = now;
            quiet = 0;
            pending = true;
            return;
        }
        if (!pending || ++quiet < QuietFrames) return;
        pending = false;
        Reloads++;
        Reload?.Invoke();
    }

    protected internal override void OnDestroyed()
    {
        watcher?.Dispose();
        watcher = null;
    }

    private void Counted(object sender, FileSystemEventArgs e) => Notify();
}
