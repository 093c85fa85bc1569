using System.Buffers.Binary;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Tests;

// The files a run writes (--log, --events, --record, --audio-out): a full disk is said once on
// standard error, the file keeps only whole pieces, and the run ends with exit code 1, not 0.
public class OutputFileTests
{
    [Theory]
    [InlineData("--log", "the rest of the log is not written")]
    [InlineData("--events", "no more events are written")]
    [InlineData("--audio-out", "no sound is written")]
    [InlineData("--record", "the recording stops here")]
    public void A_file_on_a_full_device_gives_one_warning_on_stderr_the_run_goes_on_and_exits_1(string option, string lost)
    {
        if (!File.Exists("/dev/full")) return; // a device that is always full: Linux only
        // The ticker scene has no host calls: --events needs a scene that makes some.
        string[] scene = option == "--events" ? ["--autoplay", "--seconds", "3"] : ["--scene", TestScenes.Ticker, "--frames", "120"];
        var r = Run.App(["--headless", .. scene, option, "/dev/full"]);

        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.Equal($"warning: {option}: writing '/dev/full' failed: No space left on device; {lost}", line);
        Assert.DoesNotContain(r.StdoutLines, l => l.Contains("/dev/full", StringComparison.Ordinal));
        if (option != "--events") Assert.Equal(120, r.StdoutLines.Count(l => l.StartsWith("tick ", StringComparison.Ordinal)));
    }

    // An export is the run's whole job: it fails with one line that names the file once.
    [Theory]
    [InlineData("--export-panel")]
    [InlineData("--export-settings-schema")]
    public void An_export_to_a_full_device_fails_with_one_clean_line(string option)
    {
        if (!File.Exists("/dev/full")) return; // Linux only
        var r = Run.App([option, "/dev/full"]);

        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        Assert.Equal($"error: {option}: cannot write '/dev/full': No space left on device", Assert.Single(r.StderrLines));
    }

    // A pipe (a player reading the sound as it comes, a tool following the log) has no length to
    // cut back to and no header to seek back to: the file goes on as a stream.
    [Theory]
    [InlineData("--audio-out", 3 * 44100 * 2)]
    [InlineData("--log", 20)]
    [InlineData("--record", 20)]
    public async Task A_pipe_as_the_file_is_written_as_a_stream(string option, int atLeast)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("slashline-pipe-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "pipe");
            using (var mk = System.Diagnostics.Process.Start("mkfifo", [fifo])) mk.WaitForExit();
            var reader = Task.Run(() =>
            {
                using var f = new FileStream(fifo, FileMode.Open, FileAccess.Read);
                var m = new MemoryStream();
                f.CopyTo(m);
                return m.Length;
            });
            var r = Run.App("--headless", "--autoplay", "--seconds", "3", option, fifo);

            Assert.Equal(0, r.ExitCode);
            Assert.Empty(r.Stderr);
            long read = await reader.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(read >= atLeast, $"{read} bytes");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // The play-tester's case: every file on one 64 KiB disk that fills within the first second.
    [SmallDiskFact]
    public void On_a_disk_that_fills_up_every_file_left_is_whole_each_failure_is_said_once_and_the_run_exits_1()
    {
        using var small = new SmallDisk();
        string On(string name) => Path.Combine(small.Disk, name);
        string Kept(string name) => Path.Combine(small.Kept, name);
        var r = small.Run(windowed: false, "--headless", "--autoplay", "--seed", "3", "--seconds", "20",
            "--audio-out", On("a.wav"), "--log", On("l.txt"), "--events", On("e.jsonl"), "--record", On("r.txt"));

        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        var failed = r.StderrLines.Select(l => Assert.Single(new[] { "--audio-out", "--log", "--events", "--record" }, o => l.StartsWith($"warning: {o}: writing '{On("")}", StringComparison.Ordinal))).ToList();
        Assert.Equal(failed.Distinct(), failed);
        Assert.Contains("--audio-out", failed);
        // The run went on to its end, its game log on stdout that of the same run without the files.
        Assert.Equal(Run.App("--headless", "--autoplay", "--seed", "3", "--seconds", "20").Stdout, r.Stdout);

        var wav = File.ReadAllBytes(Kept("a.wav"));
        Assert.True(wav.Length > 44, $"{wav.Length} bytes");
        Assert.Equal((uint)(wav.Length - 44), BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal((uint)(wav.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(4)));
        foreach (var text in new[] { "l.txt", "e.jsonl", "r.txt" }.Select(f => File.ReadAllText(Kept(f))))
            Assert.True(text.Length == 0 || text.EndsWith('\n'), "a file ends in a line cut short");
        foreach (var line in File.ReadLines(Kept("e.jsonl"))) System.Text.Json.JsonDocument.Parse(line).Dispose();
        Assert.StartsWith(File.ReadAllText(Kept("l.txt")).ReplaceLineEndings("\n"), r.Stdout.ReplaceLineEndings("\n"));

        // The recording cut at a whole step plays to there, with the warning a cut recording gives.
        if (failed.Contains("--record") && new FileInfo(Kept("r.txt")).Length > 0)
        {
            var replay = Run.App("--headless", "--replay", Kept("r.txt"));
            Assert.Equal(0, replay.ExitCode);
            Assert.Contains("warning: ", replay.Stderr);
        }
    }

    // raylib's own file writer reports a PNG cut short by a full disk as saved; the host's does not.
    [SmallDiskFact(window: true)]
    public void A_screenshot_that_does_not_fit_is_not_left_half_written_and_the_run_exits_1()
    {
        using var small = new SmallDisk();
        var shot = Path.Combine(small.Disk, "s.png");
        var r = small.Run(windowed: true, "--frames", "10", "--screenshot", shot);

        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        Assert.Equal($"warning: --screenshot: writing '{shot}' failed: No space left on device; no screenshot is saved", Assert.Single(r.StderrLines, l => l.Contains("--screenshot")));
        Assert.Empty(Directory.GetFiles(small.Kept));
    }

    // `> out.txt` on a full disk: the game log's own stream fails like a file of the run's.
    [Fact]
    public void A_standard_output_that_fails_is_said_once_on_stderr_and_the_run_exits_1()
    {
        TestScenes.Register();
        var stderr = new StringWriter();
        int code = App.Run(["--headless", "--scene", TestScenes.Ticker, "--frames", "120"], new FullWriter(lines: 3), stderr);

        Assert.Equal(HostExit.BadArgument, code);
        Assert.Equal(["warning: standard output: writing the log failed: No space left on device; the rest of the log is not written there"],
            stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_wav_cut_short_by_a_full_disk_keeps_whole_samples_and_a_header_that_says_how_many()
    {
        var failures = new OutputFailures(TextWriter.Null);
        var disk = new FullDisk(capacity: 10_001);
        var wav = new WavFileWriter(new OutputFile("--audio-out", "a.wav", disk, failures), 44100);
        var block = new short[735];
        Array.Fill(block, (short)1234);
        IOException? e = null;
        for (int i = 0; i < 100 && e == null; i++)
        {
            try { wav.Write(block); }
            catch (IOException full) { e = full; }
        }
        Assert.NotNull(e);
        wav.Fail(e);
        wav.Dispose();

        var bytes = disk.ToArray();
        Assert.True(bytes.Length <= 10_001 && bytes.Length > 44 && bytes.Length % 2 == 0, $"{bytes.Length} bytes");
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal((uint)(bytes.Length - 44), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        Assert.All(bytes.AsSpan(44).ToArray().Chunk(2), s => Assert.Equal(1234, BinaryPrimitives.ReadInt16LittleEndian(s)));
        var warning = Assert.Single(failures.Lines);
        Assert.EndsWith($"the rest of the sound is not written; it holds the first {(bytes.Length - 44) / 2 / 44100.0:0.0} s", warning);
    }

    [Fact]
    public void A_log_on_a_full_disk_keeps_its_whole_lines_warns_once_and_the_log_goes_on_without_it()
    {
        var failures = new OutputFailures(TextWriter.Null);
        var disk = new FullDisk(capacity: 100);
        var memory = new MemoryLogSink();
        var log = new EngineLog().AddSink(memory);
        using (var file = new LogFile(new OutputFile("--log", "l.txt", disk, failures)))
        {
            log.AddSink(file);
            for (int i = 0; i < 40; i++) log.Info($"line {i}");
        }

        var text = System.Text.Encoding.UTF8.GetString(disk.ToArray());
        Assert.EndsWith(Environment.NewLine, text);
        Assert.Equal(memory.Lines.Take(text.Split(Environment.NewLine).Length - 1), text.Split(Environment.NewLine)[..^1]);
        Assert.Equal(40, memory.Lines.Count);
        Assert.Equal("--log", Assert.Single(failures.Failed));
    }

    [Fact]
    public void A_failure_as_the_file_closes_is_reported_like_one_mid_run()
    {
        var failures = new OutputFailures(TextWriter.Null);
        var file = new OutputFile("--events", "e.jsonl", new FullDisk(1000) { FailFlush = true }, failures);
        Assert.True(file.Write("{}\n"u8, "no more events are written"));
        file.Dispose();

        Assert.StartsWith("warning: --events: writing 'e.jsonl' failed: No space left on device; its end may be missing", Assert.Single(failures.Lines));
    }

    // A 64 KiB disk of the test's own (Disk) and the folder its files are copied to after the run (Kept).
    private sealed class SmallDisk : IDisposable
    {
        private readonly string root = Directory.CreateTempSubdirectory("slashline-small-disk-").FullName;

        public SmallDisk()
        {
            Directory.CreateDirectory(Disk);
            Directory.CreateDirectory(Kept);
        }

        public string Disk => Path.Combine(root, "disk");
        public string Kept => Path.Combine(root, "kept");

        public Run Run(bool windowed, params string[] args) => Executable.RunOnSmallDisk(Disk, 64, Kept, windowed, args);

        public void Dispose() => Directory.Delete(root, recursive: true);
    }

    // Standard output on a full disk: so many lines, then every write fails.
    private sealed class FullWriter(int lines) : TextWriter
    {
        private int written;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            if (++written > lines) throw new IOException("No space left on device");
        }
    }

    // A disk with room for so many bytes: a write past it writes what fits and fails, as write(2) does.
    private sealed class FullDisk(int capacity) : MemoryStream
    {
        public bool FailFlush { get; init; }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int room = (int)Math.Max(0, capacity - Position);
            int n = Math.Min(room, buffer.Length);
            base.Write(buffer[..n].ToArray(), 0, n);
            if (room < buffer.Length) throw new IOException("No space left on device");
        }


        public override void Flush()
        {
            if (FailFlush) throw new IOException("No space left on device");
        }
    }
}
