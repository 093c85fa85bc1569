using Kestrivane;
using Slashline.Game.Content;
using Slashline.Game.Scenes;

namespace Slashline.Game.Tests.Content;

public class ClipLevelTests
{
    public static TheoryData<string> Clips => new(Sounds.Keys);

    private static readonly Dictionary<string, Func<float[]>> Sounds = new()
    {
        ["hit"] = GameSounds.Hit,
        ["shatter"] = GameSounds.Shatter,
        ["knock"] = GameSounds.Knock,
        ["crash"] = GameSounds.Crash,
        ["zap"] = GameSounds.Zap,
        ["boom"] = GameSounds.Boom,
        ["clear"] = GameSounds.Clear,
        ["step"] = GameSounds.Step,
        ["master"] = GameSounds.Master,
        ["miss"] = GameSounds.Miss,
        ["lost"] = GameSounds.Lost,
        ["hum"] = BladeSounds.Hum,
        ["swing"] = BladeSounds.Swing,
        ["show/hide"] = BladeSounds.ShowHide,
        ["clash"] = BladeSounds.Clash,
    };

    // The synthesis cuts samples to full scale, so a clip that would clip shows as a peak at 1;
    // -1 dBFS of headroom leaves room for two sounds to meet.
    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_peaks_below_minus_one_dBFS_and_is_audible(string name)
    {
        var s = Sounds[name]();
        float peak = s.Max(MathF.Abs);
        double rms = Math.Sqrt(s.Average(x => (double)x * x));

        Assert.True(peak < 0.891f, $"{name} peaks at {20 * Math.Log10(peak):0.00} dBFS");
        Assert.True(20 * Math.Log10(rms) > -30, $"{name} is {20 * Math.Log10(rms):0.0} dBFS RMS, too quiet to hear over the hum");
    }
}
