/*
 * Tests the sound table on its own, without a manager or a scene: looking up an entry by type,
 * drawing one of its clips, and refusing an entry without clips. The random draw is made
 * predictable by a source that answers the top of the range it is asked for.
 */
using Kalmora.Platform;
using Kalmora.SoundSystem;

namespace Kalmora.Tests.Sound;

public sealed class DatabaseTests
{
    /// <summary>
    /// Shared by the tests, which only pass it into entries and compare it by reference.
    /// </summary>
    private static readonly AudioEmitter Emitter = SoundFixture.Prototype("Emitter", 1f, 1f, 0f, false);

    [Fact]
    public void A_lookup_answers_the_first_entry_of_the_type()
    {
        // Two entries share this type and another type comes before them, so neither taking the
        // first row nor letting a later entry overwrite an earlier one would pass.
        var first = new SoundInfo(SoundType.ClickButton, Emitter, [SoundFixture.Clip("first", 0.1f)]);
        var database = new SoundDatabase(
        [
            new SoundInfo(SoundType.MenuMusic, Emitter, [SoundFixture.Clip("music", 1f)]),
            first,
            new SoundInfo(SoundType.ClickButton, Emitter, [SoundFixture.Clip("second", 0.1f)]),
        ]);

        Assert.Same(first, database.GetInfo(SoundType.ClickButton));
    }

    /// <summary>
    /// The second row is a number outside the named values, which the message prints as digits. The
    /// stray backquote is part of the text being compared.
    /// </summary>
    [Theory]
    [InlineData(SoundType.Explosion, "No entity with soundType Explosion` in SoundDatabase")]
    [InlineData((SoundType)999, "No entity with soundType 999` in SoundDatabase")]
    public void A_missing_type_raises_key_not_found_naming_it(SoundType type, string message)
    {
        var database = new SoundDatabase([new SoundInfo(SoundType.MenuMusic, Emitter, [SoundFixture.Clip("music", 1f)])]);

        var error = Assert.Throws<KeyNotFoundException>(() => database.GetInfo(type));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void The_random_clip_index_is_drawn_from_zero_to_the_clip_count_excluded()
    {
        var clips = new[] { SoundFixture.Clip("a", 0.1f), SoundFixture.Clip("b", 0.1f), SoundFixture.Clip("c", 0.1f) };
        var info = new SoundInfo(SoundType.ManualMerge, Emitter, clips);
        var random = new TopOfRange();

        var picked = info.GetRuntimeSoundInfo(random);

        // The upper bound is exclusive, so three clips are asked for as (0, 3) and the highest
        // answer, 2, is still a valid index.
        Assert.Equal((0, 3), random.Asked);
        Assert.Same(clips[2], picked.Clip);
        Assert.Same(Emitter, picked.SourcePrototype);
    }

    [Fact]
    public void A_sound_without_clips_is_refused_when_it_is_made()
    {
        // Refusing the empty list here means a later draw never faces an empty range.
        var error = Assert.Throws<ArgumentException>(() => new SoundInfo(SoundType.AutoMerge, Emitter, []));
        Assert.Contains("AutoMerge has no clips", error.Message);
    }

    /// <summary>Answers the highest value an integer range allows and remembers the range asked for.</summary>
    private sealed class TopOfRange : IRandomSource
    {
        /// <summary>
        /// Holds only the latest request, which is enough for a single draw.
        /// </summary>
        public (int, int) Asked { get; private set; }

        public int Range(int minInclusive, int maxExclusive)
        {
            Asked = (minInclusive, maxExclusive);
            return maxExclusive - 1;
        }

        public float Range(float min, float max) => max;
    }
}
