using Qo.Content;

namespace Qo.Tests.Exam;

public sealed class BreathSoundTests
{
    // Quiet breathing is chosen up to 20 breaths a minute, laboured and wheezing breathing up to 40: a slow breath
    // must end before the next one starts at the fastest rate its set serves.
    [Theory]
    [InlineData(1, 3.0f)]
    [InlineData(2, 1.5f)]
    [InlineData(4, 1.5f)]
    public void A_slow_breath_ends_before_the_next_one_at_the_fastest_rate_of_its_set(int kind, float period)
    {
        foreach (var clip in BreathSounds.Clips(kind, fast: false))
            Assert.InRange(clip.Length, 0.5f, period);
        foreach (var clip in BreathSounds.Clips(kind, fast: true))
            Assert.True(clip.Length < BreathSounds.Clips(kind, fast: false)[0].Length, $"{clip.Name} is not shorter than the slow breath");
    }

    [Fact]
    public void Every_breath_is_heard_and_the_takes_differ()
    {
        foreach (var (kind, fast) in BreathSounds.Sets)
        {
            var takes = Enumerable.Range(0, BreathSounds.TAKES).Select(t => BreathSounds.Wavs[BreathSounds.ClipName(kind, fast, t)]).ToArray();
            Assert.All(takes, wav => Assert.Contains(wav.Skip(44), b => b != 0));
            Assert.False(takes[0].AsSpan().SequenceEqual(takes[1]), $"kind {kind}: both takes are the same");
        }
    }
}
