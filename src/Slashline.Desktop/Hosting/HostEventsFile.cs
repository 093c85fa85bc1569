using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Slashline.Engine.Core;
using Slashline.Game.Services;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// --events FILE.jsonl: every ad-host and analytics call, as it is made, one JSON object a line:
/// <c>{"frame":312,"time":5.2,"name":"adhost.logEvent","args":{"event":"Triggered open endcard","value":1}}</c>.
/// The frame is counted from 0 over the whole run, the time is game seconds since the start; docs/host-contract.md
/// lists the names and arguments. Each line is flushed as it is written, so a tool can follow the file.
/// A file that fails mid-run (a full disk) keeps its whole lines and is dropped after one warning on
/// standard error; the run goes on, and ends with exit code 1.
/// </summary>
public sealed class HostEventsFile : IDisposable
{
    private readonly OutputFile file;
    private readonly ArrayBufferWriterLine line = new();

    public HostEventsFile(string path, OutputFailures failures) => file = new OutputFile("--events", path, failures);

    /// <summary>The frame (from 0) and game time of the run at this moment.</summary>
    public Func<(int frame, double time)> Now { get; set; } = () => (0, 0);

    /// <summary>Writes the calls of <paramref name="scene"/> from now on (a settings reload brings a new scene).</summary>
    public void Follow(Scene scene) => scene.GetSystem<HostCalls>().Made += Write;

    private void Write(HostCall call)
    {
        if (file.Stream == null) return;
        var (frame, time) = Now();
        file.Write(line.Format(frame, time, call), "no more events are written");
    }

    public void Dispose() => file.Dispose();

    // One reused buffer: a line per call, without a trailing allocation per property.
    private sealed class ArrayBufferWriterLine
    {
        private readonly MemoryStream buffer = new();
        private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        public ReadOnlySpan<byte> Format(int frame, double time, HostCall call)
        {
            buffer.SetLength(0);
            using (var w = new Utf8JsonWriter(buffer, Options))
            {
                w.WriteStartObject();
                w.WriteNumber("frame", frame);
                // Game time to a tenth of a millisecond: the clock sums float frame times, whose noise says nothing.
                w.WritePropertyName("time");
                w.WriteRawValue(Math.Round(time, 4).ToString("0.####", CultureInfo.InvariantCulture));
                w.WriteString("name", call.Name);
                w.WriteStartObject("args");
                foreach (var (key, value) in call.Arguments)
                {
                    w.WritePropertyName(key);
                    switch (value)
                    {
                        case null: w.WriteNullValue(); break;
                        case int i: w.WriteNumberValue(i); break;
                        case string s: w.WriteStringValue(s); break;
                        case IEnumerable<KeyValuePair<string, string>> map:
                            w.WriteStartObject();
                            foreach (var (k, v) in map) w.WriteString(k, v);
                            w.WriteEndObject();
                            break;
                        default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                    }
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            return buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        }
    }
}
