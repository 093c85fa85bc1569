/*
 * Runs two harnesses one after the other and hands the sessions of the first scene to the second
 * with ContinueHostSessions. The hand-over must come before the new scene's first step.
 */
using Slashline.Game.Flow;
using Slashline.Game.Host;
using Slashline.Game.Services;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Services;

/// <summary>A scene rebuilt inside a run (a live settings reload) keeps the SDK sessions of the one it replaces.</summary>
public class HostSessionTests
{
    [Theory]
    [InlineData(RuntimePlatform.Desktop, "initialise")]
    [InlineData(RuntimePlatform.IOS, "request tracking authorization")]
    public void A_rebuilt_scene_starts_its_level_without_asking_the_sdk_again(RuntimePlatform platform, string firstCall)
    {
        var first = new GameHarness([GameHarness.EmptyLevel(number: 2)], platform: platform);
        first.Step(3);
        // The copy is taken before the first harness is disposed and serves as the expected start
        // of the later call list.
        var sent = first.Scene.GetSystem<AnalyticsService>().Calls.ToList();
        Assert.Equal(firstCall, sent[0]);
        first.Dispose();

        using var next = new GameHarness([GameHarness.EmptyLevel(number: 2)], platform: platform);
        HostHooks.ContinueHostSessions(first.Scene, next.Scene);
        next.Step(3);

        Assert.Equal(GameManager.GameState.Playing, next.Game.gameState);
        Assert.True(Analytics.Service.IsInitialised);
        // Old calls plus one level start: a repeated initialise or tracking request would make the
        // list longer.
        Assert.Equal([.. sent, "start Level_2"], Analytics.Service.Calls);
        // The new log shows only the new call, so the earlier ones were carried over and not sent
        // again.
        Assert.Equal(["analytics: start Level_2"], next.Log.Lines.Where(l => l.StartsWith("analytics: ", StringComparison.Ordinal)));
    }
}
