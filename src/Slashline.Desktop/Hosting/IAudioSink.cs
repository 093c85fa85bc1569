namespace Slashline.Desktop.Hosting;

/// <summary>Takes the mixed samples of each frame: the audio device.</summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<short> samples);
}
