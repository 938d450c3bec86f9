using System.CommandLine;
using Vantor.Game;
using Vantor.Platform;
using Vantor.Server;
using Vantor.Platform.Raylib;
using Vantor.Title;

namespace Vantor;

public static class Program
{
    public static int Main(string[] args)
    {
        var command = GameOptions.CreateCommand();
        BattleSandbox.AddOptions(command);
        ScreenOptions.AddOptions(command);
        command.SetAction(parse => ScreenOptions.Capture(parse) ?? BattleSandbox.Capture(parse) ?? BattleSandbox.Finish(GameRun.Run(GameOptions.From(parse))));
        return command.Parse(args).Invoke();
    }
}

/// <summary>One run of the game with its options: engine, services, scenes and the loop.</summary>
public static class GameRun
{
    /// <summary>Where the shipped faces are: next to the program (copied from content/fonts at build).</summary>
    public static string FontDirectory => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    public static int Run(GameOptions options)
    {
        using var console = Log.AddSink(Log.WriterSink(Console.Error));
        // Refuse before anything starts: opening a window without a display kills the process.
        if (!options.Headless && !RaylibHost.DisplayAvailable(out var reason))
        {
            Log.Error($"[Vantor] {reason}");
            return 2;
        }

        string dataPath;
        try { dataPath = DataFolder.Resolve(options.DataDir); }
        catch (DataFolderException e)
        {
            Log.Error($"[Vantor] {e.Message}");
            return 2;
        }

        ScriptedInput? script = null;
        if (options.Script != null)
        {
            try { script = ScriptedInput.Load(options.Script, Vantor.Game.Ui.QaCommands.Create()); }
            catch (Exception e) when (e is ScriptFormatException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Vantor] --script {options.Script}: {e.Message}");
                return 2;
            }
        }

        var configuredServer = options.Server ?? Environment.GetEnvironmentVariable("VANTOR_SERVER");
        ServerAddress? server = null;
        if (!string.IsNullOrWhiteSpace(configuredServer) && !ServerAddress.TryParse(configuredServer, out server, out var serverError))
        {
            Log.Error($"[Vantor] --server: {serverError}");
            return 2;
        }

        EmbeddedServer? embedded = null;
        var engine = new Engine();
        try
        {
            if (server == null)
            {
                embedded = EmbeddedServer.Start();
                server = new ServerAddress(embedded.BaseUrl);
                Log.Info($"[Vantor] Embedded game server at {server.BaseUrl}");
            }
            engine.Services.Set(server);
            PlatformServices.InstallDesktop(engine, dataPath);
            UseGraphics(engine, new NullGraphics());
            script?.Attach(engine);
            engine.Scenes.Register(TitleScene.Name, TitleScene.Build);
            engine.Scenes.Load(TitleScene.Name);
            ScreenOptions.Start(engine);
            BattleSandbox.Start(engine);
            InputSetup.Start(engine);
            if (BattleSandbox.Requested == null) TitleToMenu.Install(engine);
            if (options.Headless)
            {
                // Drawing still runs (into nothing), so the draw code is exercised the same way.
                var graphics = engine.Services.Require<IGraphics>();
                engine.Draw = () => engine.Rendering.Draw(graphics);
                int frames = HeadlessRunner.Run(engine, options.Frames, options.Seconds);
                Log.Info($"[Vantor] Headless run ended after {frames} frames.");
                return script?.Failure != null ? ScriptedInput.FailureExitCode : 0;
            }

            var size = ScreenOptions.Window ?? (1280, 720);
            var window = new WindowOptions
            {
                Width = size.Width,
                Height = size.Height,
                ScreenshotPath = options.Screenshot,
                ScreenshotAfter = options.After,
                Frames = options.Frames,
                Seconds = options.Seconds,
            };
            int code = RaylibHost.Run(engine, window, graphics =>
            {
                UseGraphics(engine, graphics);
                StartAudio(engine);
            });
            return script?.Failure != null ? ScriptedInput.FailureExitCode : code;
        }
        finally
        {
            engine.Shutdown();
            embedded?.Dispose();
        }
    }

    private static void UseGraphics(Engine engine, IGraphics graphics)
    {
        engine.Services.Set(graphics);
        engine.Services.Set(FontLibrary.FromDirectory(graphics, FontDirectory));
    }

    private static void StartAudio(Engine engine)
    {
        engine.Services.Set<IAudioBackend>(new RaylibAudio());
    }
}
