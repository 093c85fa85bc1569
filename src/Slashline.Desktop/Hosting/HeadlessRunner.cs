namespace Slashline.Desktop.Hosting;

/// <summary>Runs a session's frame loop with the fixed headless frame time and no window, until a stop condition is met.</summary>
public static class HeadlessRunner
{
    /// <summary>
    /// Game seconds without a level ending after which a run that only stops on --levels, with nobody
    /// playing (no --autoplay, no --replay), is given up: the game waits for a press to go on.
    /// </summary>
    public const double IdleLevelLimit = 600;

    public static int Run(GameSession session)
    {
        var o = session.Options;
        if (!o.HasStopCondition)
            throw new HostExit(HostExit.BadArgument, "--headless needs --frames, --seconds or --levels to know when to stop");
        bool unattended = o.Levels != null && o.Frames == null && o.Seconds == null && !o.Autoplay && o.ReplayPath == null;
        int ended = 0;
        double since = 0;
        while (session.Step(RunOptions.HeadlessFrameTime))
        {
            if (!unattended) continue;
            double now = session.Scene.Clock.GameTime;
            if (session.LevelsCompleted != ended)
            {
                ended = session.LevelsCompleted;
                since = now;
            }
            else if (now - since > IdleLevelLimit)
                throw new HostExit(HostExit.BadArgument,
                    $"--levels {o.Levels}: {ended} ended, then none in {IdleLevelLimit:0} s of game time; with nobody playing the game waits for a press (add --autoplay or --replay)");
        }
        return 0;
    }
}
