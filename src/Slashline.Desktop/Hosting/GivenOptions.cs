namespace Slashline.Desktop.Hosting;

/// <summary>Which of the options with a default the command line named (<see cref="RunOptions.Given"/>).</summary>
[Flags]
public enum GivenOptions
{
    None = 0,
    Scene = 1,
    Seed = 2,
    Size = 4,
}
