using System.CommandLine;
using Vantor.Platform;

namespace Vantor;

public static class Program
{
    public static int Main(string[] args)
    {
        var command = GameOptions.CreateCommand();
        command.SetAction(parse => GameRun.Run(GameOptions.From(parse)));
        return command.Parse(args).Invoke();
    }
}

/// <summary>One run of the game with its options: engine, services, scenes and the loop.</summary>
public static class GameRun
{
    public static int Run(GameOptions options)
    {
        using var console = Log.AddSink(Log.WriterSink(Console.Error));
        var engine = new Engine();
        try
        {
            engine.Scenes.Register("TitleScene", _ => { });
            engine.Scenes.Load("TitleScene");
            if (options.Headless)
            {
                int frames = HeadlessRunner.Run(engine, options.Frames, options.Seconds);
                Log.Info($"[Vantor] Headless run ended after {frames} frames.");
            }
            else
            {
                Log.Error("[Vantor] The window is not available in this build; run with --headless.");
                return 1;
            }
            return 0;
        }
        finally
        {
            engine.Shutdown();
        }
    }
}
