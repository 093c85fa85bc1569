namespace Slashline.Desktop.Hosting;

/// <summary>Runs a session's frame loop with the fixed headless frame time and no window, until a stop condition is met.</summary>
public static class HeadlessRunner
{
    public static int Run(GameSession session)
    {
        if (!session.Options.HasStopCondition)
            throw new HostExit(HostExit.BadArgument, "--headless needs --frames, --seconds or --levels to know when to stop");
        while (session.Step(RunOptions.HeadlessFrameTime)) { }
        return 0;
    }
}
