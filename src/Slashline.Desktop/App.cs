using Slashline.Desktop.CommandLine;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Rendering;
using Slashline.Desktop.Window;
using Slashline.Engine.Core;
using Slashline.Game.Host;
using Slashline.Game.Services;

namespace Slashline.Desktop;

/// <summary>
/// The executable: parse the command line, then run the session headless or in the window.
/// Exit codes: 0 normal end, 1 bad argument or setting (one line on standard error) or an output file
/// that could not be written whole (one warning each), 2 no window.
/// </summary>
public static class App
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The engine's files (Shaders/, content/fonts/) ship beside the executable.
        AssetRoot.Folder = AppContext.BaseDirectory;
        StartupPhases.Mark("main entered");
        var options = DesktopCommandLine.Parse(args, stdout, stderr, out int code);
        StartupPhases.Mark("command line");
        if (options == null) return code;
        try
        {
            FileCollisions.Check(options, GameSession.DefaultSettingsPath);
            FileCollisions.CreateOutputFolders(options);
            if (options.ExportPanelPath != null)
            {
                // The panel shows the values the ad ships with: the settings file's, over the scene's own.
                var settings = GameSession.LoadSettings(options);
                return Export("--export-panel", options.ExportPanelPath, path => HostHooks.ExportPanel(path, settings));
            }
            if (options.ExportSchemaPath != null) return Export("--export-settings-schema", options.ExportSchemaPath, HostHooks.ExportSettingsSchema);
            // Found before the run, not after it: a screenshot path that cannot be written.
            if (options.ScreenshotPath != null) CheckWritable("--screenshot", options.ScreenshotPath);
            // Asked before the scene is built or raylib is loaded, so the answer is immediate.
            if (!options.Headless && !DisplayCheck.HasDisplay())
                throw new HostExit(HostExit.NoWindow, DisplayCheck.NoDisplayMessage);
            if (!options.Headless) WindowLibrary.Check();
            WindowHost? window = null;
            GlyphRaster? hostFont = null;
            GameSession session;
            if (options.Headless || options.ReplayPath != null) session = GameSession.Create(options, stdout, stderr);
            else (session, window, hostFont) = BuildWhileTheWindowOpens(options, stdout, stderr);
            int exit;
            int? signalled;
            using (session)
            using (var signals = StopSignals.Listen(session))
            {
                exit = options.Headless ? HeadlessRunner.Run(session) : RunWindow(session, window, hostFont, stderr);
                signalled = signals.ExitCode;
            }
            // Asked once every file is closed: the last piece of a file can fail as it closes. A file
            // the user asked for that is incomplete is no normal end (each said so on stderr).
            return signalled ?? (session.Outputs.Any && exit == 0 ? HostExit.BadArgument : exit);
        }
        // The window's native libraries (raylib, the system's GL) are loaded on first use: one line, not the loader's pages.
        catch (DllNotFoundException e)
        {
            stderr.WriteLine("error: " + WindowLibrary.CannotLoad(WindowLibrary.Named(e.Message), "it, or a library it needs, is missing or damaged"));
            return HostExit.NoWindow;
        }
        catch (EntryPointNotFoundException e)
        {
            stderr.WriteLine("error: " + WindowLibrary.CannotLoad(WindowLibrary.Named(e.Message), "it is not the version this program was built with"));
            return HostExit.NoWindow;
        }
        catch (HostExit e)
        {
            stderr.WriteLine(e.Message.StartsWith("error: ", StringComparison.Ordinal) ? e.Message : "error: " + e.Message);
            return e.Code;
        }
    }

    // The window opens (unless it already has), the frames run in it, the window closes (after the modules have unloaded).
    private static int RunWindow(GameSession session, WindowHost? opened, GlyphRaster? hostFont, TextWriter stderr)
    {
        using var window = opened ?? OpenWithoutComposeTable(session.Options, stderr);
        using var frames = new FramePipeline(session, window, stderr, hostFont);
        StartupPhases.Mark("frame pipeline");
        return frames.Run();
    }

    private static WindowHost OpenWithoutComposeTable(RunOptions options, TextWriter stderr)
    {
        using var compose = ComposeTable.Skip();
        return WindowHost.Open(options, stderr);
    }

    /// <summary>
    /// The scene and its content (procedural textures and sounds: no GL), then the host font's glyph
    /// atlas, are made on a worker while the window and its GL context open on this thread, which
    /// takes longer. A replay is built first instead: its recording sets the window's size. A bad
    /// setting still wins over a window that cannot open, as it did when the scene was built first.
    /// </summary>
    private static (GameSession, WindowHost, GlyphRaster?) BuildWhileTheWindowOpens(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        // Restored when this returns, the worker done.
        using var compose = ComposeTable.Skip();
        var building = Task.Run(() =>
        {
            var s = GameSession.Create(options, stdout, stderr);
            StartupPhases.Mark("scene built");
            try
            {
                var font = HostFont.Rasterise();
                StartupPhases.Mark("host font rasterised");
                return (s, font);
            }
            catch
            {
                s.Dispose();
                throw;
            }
        });
        WindowHost window;
        try
        {
            window = WindowHost.Open(options, stderr);
            StartupPhases.Mark("window open");
        }
        catch
        {
            building.GetAwaiter().GetResult().Item1.Dispose();
            throw;
        }
        try
        {
            var (session, font) = building.GetAwaiter().GetResult();
            return (session, window, font);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    private static void CheckWritable(string option, string path)
    {
        if (Directory.Exists(path)) throw new HostExit(HostExit.BadArgument, $"{option}: '{path}' is a folder, not a file");
        try
        {
            bool existed = File.Exists(path);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostExit(HostExit.BadArgument, $"{option}: cannot write '{path}': {OutputFile.Reason(e, path)}");
        }
    }

    private static int Export(string option, string path, Action<string> export)
    {
        try
        {
            export(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostExit(HostExit.BadArgument, $"{option}: cannot write '{path}': {OutputFile.Reason(e, path)}");
        }
        return 0;
    }
}
