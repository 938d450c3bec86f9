using Vantor.Platform;
using Vantor.Platform.Raylib;

// The yardstick of the start-up benchmark: the same window host with an engine that holds nothing, so its first
// frame costs only the runtime's start, the window and the first present.
//   Vantor.EmptyWindow [WxH] [FRAMES]
var size = args.Length > 0 ? args[0].Split('x') : ["1280", "720"];
int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
using var sink = Log.AddSink(Log.WriterSink(Console.Error));
var engine = new Engine();
int status = RaylibHost.Run(engine, new WindowOptions
{
    Width = int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture),
    Height = int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture),
    Frames = frames,
});
engine.Shutdown();
return status;
