namespace Slashline.Engine.Audio;

/// <summary>The shape of an oscillator's wave.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    /// <summary>White noise (the frequency is ignored).</summary>
    Noise,
}
