using System.Buffers.Binary;
using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;

namespace Kalmora.Replays;

/// <summary>
/// The frames of a game, packed: one byte of flags a frame, followed only by what changed since the
/// frame before (the delta, the pointer's position, the screen size), floats kept bit for bit; a
/// second byte of flags follows only in a frame that scrolls, presses a key besides Esc or has lost
/// the focus (the keys then take two bytes of their own). An idle frame
/// at a fixed step takes one byte, a frame of a window's varying delta five. The buffer
/// is reserved once at its full size, so recording a frame allocates nothing; a full tape takes no more
/// frames and says so.
/// </summary>
public sealed unsafe class InputTape
{
    /// <summary>Room for hours of play: about 55 minutes when every frame changes everything, far more as games go.</summary>
    public const int DefaultCapacity = 4 << 20;

    /// <summary>Most bytes one frame takes: flags, delta, position, screen size.</summary>
    public const int MaxFrameBytes = 1 + 1 + 4 + 8 + 8 + 4 + 2;

    /// <summary>The largest delta kept, far above the longest step the clock takes.</summary>
    public const float MaxDelta = 60f;

    internal const byte DeltaFollows = 1, PositionFollows = 2, Down = 4, Pressed = 8, Released = 16, ScreenFollows = 32, BackKey = 64, MoreFollows = 128;

    // The second byte's flags.
    internal const byte FocusLost = 1, ScrollFollows = 2, KeysFollow = 4, KnownMore = FocusLost | ScrollFollows | KeysFollow;

    // Outside the collected heap: a large array made at start sets off a full collection before
    // the first frame, and the system hands out the pages of this one only as the tape fills them.
    private readonly byte* bytes;
    private readonly int capacity;
    private Writer writer;

    public InputTape(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, MaxFrameBytes);
        bytes = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)capacity);
        this.capacity = capacity;
    }

    ~InputTape() => System.Runtime.InteropServices.NativeMemory.Free(bytes);

    public int Length { get; private set; }
    public long Frames { get; private set; }

    /// <summary>True once a frame did not fit: the tape keeps the frames before it and takes no more.</summary>
    public bool IsFull { get; private set; }

    public ReadOnlySpan<byte> Bytes => new(bytes, Length);

    /// <summary>Adds a frame; false (and full from then on) when it does not fit.</summary>
    public bool TryAppend(in FrameInput frame)
    {
        if (IsFull) return false;
        if (capacity - Length < MaxFrameBytes)
        {
            IsFull = true;
            return false;
        }
        Length += writer.Write(frame, new Span<byte>(bytes + Length, capacity - Length));
        Frames++;
        return true;
    }

    /// <summary>Reads packed frames back, one at a time, from the start.</summary>
    public struct Reader
    {
        private readonly byte[] bytes;
        private int offset;
        private float delta;
        private Vector2 position, screen;

        public Reader(byte[] bytes) => this.bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));

        public readonly bool AtEnd => offset >= bytes.Length;

        /// <summary>The next frame; false when the bytes end inside it (a damaged tape).</summary>
        public bool TryRead(out FrameInput frame)
        {
            frame = default;
            if (offset >= bytes.Length) return false;
            byte flags = bytes[offset];
            int head = (flags & MoreFollows) != 0 ? 2 : 1;
            if (bytes.Length - offset < head) return false;
            byte more = head == 2 ? bytes[offset + 1] : (byte)0;
            // A second byte that says nothing, or says what no game writes, is damage.
            if (head == 2 && (more == 0 || (more & ~KnownMore) != 0)) return false;
            int need = head + ((flags & DeltaFollows) != 0 ? 4 : 0) + ((flags & PositionFollows) != 0 ? 8 : 0) + ((flags & ScreenFollows) != 0 ? 8 : 0)
                + ((more & ScrollFollows) != 0 ? 4 : 0) + ((more & KeysFollow) != 0 ? 2 : 0);
            if (bytes.Length - offset < need) return false;
            var span = bytes.AsSpan(offset + head, need - head);
            offset += need;
            int at = 0;
            if ((flags & DeltaFollows) != 0) delta = ReadFloat(span, ref at);
            if ((flags & PositionFollows) != 0) position = new Vector2(ReadFloat(span, ref at), ReadFloat(span, ref at));
            if ((flags & ScreenFollows) != 0) screen = new Vector2(ReadFloat(span, ref at), ReadFloat(span, ref at));
            float scroll = (more & ScrollFollows) != 0 ? ReadFloat(span, ref at) : 0f;
            var keys = GameKeys.None;
            if ((more & KeysFollow) != 0)
            {
                keys = (GameKeys)BinaryPrimitives.ReadUInt16LittleEndian(span[at..]);
                // Keys no game presses are damage, as the unknown flags are.
                if ((keys & ~GameKeys.All) != 0 || keys == GameKeys.None) return Damaged(out frame);
            }
            var pointer = new PointerState(position, (flags & Down) != 0, (flags & Pressed) != 0, (flags & Released) != 0);
            frame = new FrameInput(delta, pointer, screen, (flags & BackKey) != 0, (more & FocusLost) != 0, scroll, keys);
            return true;
        }

        private static bool Damaged(out FrameInput frame)
        {
            frame = default;
            return false;
        }

        private static float ReadFloat(ReadOnlySpan<byte> span, ref int at)
        {
            float value = BinaryPrimitives.ReadSingleLittleEndian(span[at..]);
            at += 4;
            return value;
        }
    }

    /// <summary>What the frame before left, so that only changes are written.</summary>
    private struct Writer
    {
        private bool started;
        private uint delta;
        private Vector2 position, screen;

        public int Write(in FrameInput frame, Span<byte> to)
        {
            byte flags = 0, more = 0;
            if (frame.FocusLost) more |= FocusLost;
            if (frame.Scroll != 0f) more |= ScrollFollows;
            var keys = frame.Keys & GameKeys.All;
            if (keys != GameKeys.None) more |= KeysFollow;
            int at = more != 0 ? 2 : 1;
            // The clock takes no step below 0 nor above its longest one, so a stalled frame's huge delta plays the same as this bound.
            float frameDelta = float.IsNaN(frame.Delta) || frame.Delta < 0f ? 0f : MathF.Min(frame.Delta, MaxDelta);
            uint deltaBits = BitConverter.SingleToUInt32Bits(frameDelta);
            if (!started || deltaBits != delta)
            {
                flags |= DeltaFollows;
                at = WriteFloat(to, at, frameDelta);
            }
            var pointer = frame.Pointer;
            if (!started || !SameBits(pointer.Position, position))
            {
                flags |= PositionFollows;
                at = WriteFloat(to, at, pointer.Position.X);
                at = WriteFloat(to, at, pointer.Position.Y);
            }
            if (!started || !SameBits(frame.ScreenSize, screen))
            {
                flags |= ScreenFollows;
                at = WriteFloat(to, at, frame.ScreenSize.X);
                at = WriteFloat(to, at, frame.ScreenSize.Y);
            }
            if (pointer.IsDown) flags |= Down;
            if (pointer.PressedThisFrame) flags |= Pressed;
            if (pointer.ReleasedThisFrame) flags |= Released;
            if (frame.Back) flags |= BackKey;
            if ((more & ScrollFollows) != 0) at = WriteFloat(to, at, frame.Scroll);
            if ((more & KeysFollow) != 0)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(to[at..], (ushort)keys);
                at += 2;
            }
            if (more != 0)
            {
                flags |= MoreFollows;
                to[1] = more;
            }
            to[0] = flags;
            started = true;
            delta = deltaBits;
            position = pointer.Position;
            screen = frame.ScreenSize;
            return at;
        }

        private static bool SameBits(Vector2 a, Vector2 b) =>
            BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);

        private static int WriteFloat(Span<byte> to, int at, float value)
        {
            BinaryPrimitives.WriteSingleLittleEndian(to[at..], value);
            return at + 4;
        }
    }
}
