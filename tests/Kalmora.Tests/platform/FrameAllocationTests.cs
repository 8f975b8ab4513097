/*
 * Guards the rule that a running frame puts nothing on the managed heap. The test fills a canvas
 * with Ticker components and a button, plays the same scripted drag and tap over and over, and
 * measures the allocations only after a few warm-up rounds. The counters then prove that the
 * hooks, delayed calls and clicks really ran, since an idle scene would also allocate nothing.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class FrameAllocationTests
{
    /// <summary>Does per-frame work the way game components do: a frame hook and a repeating delayed call.</summary>
    private sealed class Ticker : Component, IDragMoveHandler
    {
        private Action? tick;

        public int Frames { get; private set; }
        public int Ticks { get; private set; }
        public int Moves { get; private set; }

        protected internal override void OnStarted()
        {
            // The delegate is made once and kept, because turning the Tick method into an Action
            // on each Invoke would allocate and spoil the measurement.
            tick = Tick;
            Invoke(tick, 0.1f);
        }

        protected internal override void OnFrame() => Frames++;

        public void OnDragMove(PointerEvent pointer) => Moves++;

        private void Tick()
        {
            Ticks++;
            Invoke(tick!, 0.1f);
        }
    }

    [Fact]
    public void A_steady_frame_with_hooks_pointer_input_and_delayed_calls_allocates_nothing()
    {
        var scene = TestScene.CreateWithCanvas(out _, out var canvas);
        Ticker? ticker = null;
        int clicks = 0;
        for (int i = 0; i < 40; i++)
        {
            var node = TestScene.AddImage(canvas, $"cell {i}", new Vector2(-400 + i * 20, 300), new Vector2(120, 120));
            ticker = node.AddComponent<Ticker>();
        }
        var button = TestScene.AddImage(canvas, "button", new Vector2(0, -500), new Vector2(300, 100)).AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        var cell = scene.ScreenPointOf(ticker!.Node);
        var press = scene.ScreenPointOf(button.Node);

        void Play(int rounds)
        {
            // A round is 10 steps: one press, six holds moving 8 units each, one release at 48,
            // one tap on the button and one step without pointer input.
            for (int round = 0; round < rounds; round++)
            {
                scene.Step(Pointer.Press(cell));
                for (int i = 1; i <= 6; i++) scene.Step(Pointer.Hold(cell + new Vector2(i * 8, 0)));
                scene.Step(Pointer.Release(cell + new Vector2(48, 0)));
                scene.Step(Pointer.Tap(press));
                scene.Step(TestScene.Frame);
            }
        }

        // First-time costs, such as compiling methods and growing lists, fall into these rounds
        // and stay out of the measured ones.
        Play(3);
        long allocated = AllocationProbe.Fewest(() => Play(20));

        Assert.Equal(0, allocated);
        // The probe runs its action once per window, so the total is the 3 warm-up rounds plus 20
        // for each window, with one click per round.
        const int rounds = 3 + AllocationProbe.Windows * 20;
        Assert.Equal(rounds, clicks);
        Assert.True(ticker.Moves > 20 && ticker.Ticks > 2 && ticker.Frames == rounds * 10);
    }
}
