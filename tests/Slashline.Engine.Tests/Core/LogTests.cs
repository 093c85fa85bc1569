/*
 * Checks that a log sink which throws is dropped with a single warning to the remaining sinks,
 * while messages and hook errors still reach them.
 */
namespace Slashline.Engine.Tests.Core;

public class LogTests
{
    private sealed class FailingSink : ILogSink
    {
        public int Writes;

        public void Write(LogLevel level, string line)
        {
            // Counts attempts, since it goes up before the throw; a value of 1 means the log did
            // not try this sink again.
            Writes++;
            throw new IOException("No space left on device");
        }

        /// <summary>
        /// The log uses this text to name the sink in its warning.
        /// </summary>
        public override string ToString() => "the failing sink";
    }

    [Fact]
    public void A_sink_that_fails_is_dropped_after_one_warning_and_the_log_never_throws()
    {
        var failing = new FailingSink();
        var memory = new MemoryLogSink();
        var log = new EngineLog().AddSink(failing).AddSink(memory);

        log.Info("first");
        log.Error("second");
        log.Info("third");

        Assert.Equal(1, failing.Writes);
        Assert.Equal(
            ["warning: the failing sink failed and is no longer written (IOException: No space left on device)", "first", "error: second", "third"],
            memory.Lines);
    }

    [Fact]
    public void A_hook_error_is_reported_even_when_the_first_sink_fails()
    {
        using var scene = new Scene("log");
        var memory = new MemoryLogSink();
        // Added ahead of the memory sink, so the failure happens before the good sink has had the
        // line. Two frames give two hook errors but one warning.
        scene.Log.AddSink(new FailingSink());
        scene.Log.AddSink(memory);
        scene.CreateObject("o").AddComponent<Thrower>();

        scene.Frame(1 / 60f);
        scene.Frame(1 / 60f);

        Assert.Single(memory.Lines, l => l.StartsWith("warning: the failing sink failed", StringComparison.Ordinal));
        Assert.Equal(2, memory.Errors.Count());
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
