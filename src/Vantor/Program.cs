using System.CommandLine;
using Vantor.Platform;
using Vantor.Platform.Raylib;
using Vantor.Title;

namespace Vantor;

public static class Program
{
    public static int Main(string[] args)
    {
        var command = GameOptions.CreateCommand();
        BattleSandbox.AddOptions(command);
        command.SetAction(parse => BattleSandbox.Capture(parse) ?? BattleSandbox.Finish(GameRun.Run(GameOptions.From(parse))));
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

        var engine = new Engine();
        try
        {
            UseGraphics(engine, new NullGraphics());
            engine.Scenes.Register(TitleScene.Name, TitleScene.Build);
            engine.Scenes.Load(TitleScene.Name);
            BattleSandbox.Start(engine);
            if (options.Headless)
            {
                // Drawing still runs (into nothing), so the draw code is exercised the same way.
                var graphics = engine.Services.Require<IGraphics>();
                engine.Draw = () => engine.Rendering.Draw(graphics);
                int frames = HeadlessRunner.Run(engine, options.Frames, options.Seconds);
                Log.Info($"[Vantor] Headless run ended after {frames} frames.");
                return 0;
            }

            var window = new WindowOptions
            {
                ScreenshotPath = options.Screenshot,
                ScreenshotAfter = options.After,
                Frames = options.Frames,
                Seconds = options.Seconds,
            };
            return RaylibHost.Run(engine, window, graphics =>
            {
                UseGraphics(engine, graphics);
                StartAudio(engine);
            });
        }
        finally
        {
            engine.Shutdown();
        }
    }

    private static void UseGraphics(Engine engine, IGraphics graphics)
    {
        engine.Services.Set(graphics);
        engine.Services.Set(FontLibrary.FromDirectory(graphics, FontDirectory));
    }

    private static void StartAudio(Engine engine)
    {
        // AUDIO: enable once the audio back end is on this branch:
        // engine.Services.Set<IAudioBackend>(new Vantor.Platform.Raylib.Audio.RaylibAudio());
        _ = engine;
    }
}
