using Kalmora.Platform;

namespace Kalmora.SaveStress;

/// <summary>
/// The system's file steps, except that the save after a given number of finished saves stops at
/// one moment, prints that moment's name on a line of its own and waits there to be killed:
/// <c>writing</c> (half of the temporary file on disk), <c>replacing</c> (the temporary file
/// complete, the old file still in place) or <c>flushing</c> (the new file renamed into place, the
/// folder not flushed yet).
/// </summary>
public sealed class StoppingFiles(string moment, int after) : ISettingsFiles
{
    public const string Writing = "writing";
    public const string Replacing = "replacing";
    public const string Flushing = "flushing";

    public static readonly IReadOnlyList<string> Moments = [Writing, Replacing, Flushing];

    private int finished;

    private bool StopsHere(string here) => finished == after && moment == here;

    public Stream CreateTemporary(string path)
    {
        var stream = SystemSettingsFiles.Instance.CreateTemporary(path);
        return StopsHere(Writing) ? new HalfWrite((FileStream)stream) : stream;
    }

    public void Replace(string temporaryPath, string settingsPath)
    {
        if (StopsHere(Replacing)) Stop(Replacing);
        SystemSettingsFiles.Instance.Replace(temporaryPath, settingsPath);
    }

    public void FlushFolder(string folder)
    {
        if (StopsHere(Flushing)) Stop(Flushing);
        SystemSettingsFiles.Instance.FlushFolder(folder);
        finished++;
    }

    private static void Stop(string here)
    {
        Console.Out.WriteLine(here);
        Console.Out.Flush();
        // Until the test kills the process.
        new ManualResetEventSlim().Wait();
    }

    /// <summary>Writes the first half of the first block it is given to disk, then stops.</summary>
    private sealed class HalfWrite(FileStream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer[..(buffer.Length / 2)]);
            inner.Flush(flushToDisk: true);
            Stop(Writing);
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
