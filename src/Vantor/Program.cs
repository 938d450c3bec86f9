using Vantor.Game;
using Vantor.Game.Battle;
using Vantor.Platform;
using Vantor.Server;
using Vantor.Platform.Raylib;
using Vantor.Title;

namespace Vantor;

public static class Program
{
    public static int Main(string[] args)
    {
        // The longest step before the title's first frame needs nothing of the command line: it begins before it.
        var start = RunStart.Begin();
        var command = GameOptions.CreateCommand();
        command.SetAction(parse => new GameRun(GameOptions.From(parse), start).Run());
        return command.Parse(args).Invoke();
    }
}

/// <summary>
/// One run of the game with its options: engine, services, scenes and the loop. What a run decides and remembers
/// lives in this instance, so runs one after the other in one process (the tests) share nothing.
/// </summary>
public sealed class GameRun
{
    /// <summary>Exit code when what the command line names cannot be used (like the parser's own refusals).</summary>
    public const int OptionError = 1;
    /// <summary>Exit code when the run cannot start on this machine (no display, no usable data folder).</summary>
    public const int CannotStart = 2;

    /// <summary>Where the shipped faces are: next to the program (copied from content/fonts at build).</summary>
    public static string FontDirectory => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    public GameOptions Options { get; }
    private BattleSandbox? _battle;
    private ScriptedInput? _script;
    private ServerAddress? _server;
    private BackgroundServer? _embedded;
    private LogFile? _logFile;
    private string _dataPath = "";
    private string? _watchRoot;
    private readonly RunStart _start;
    private Vantor.Game.Data.BuiltInContentRead? _builtInRead;

    /// <param name="start">The content read and engine, when begun already (else the run begins them).</param>
    public GameRun(GameOptions options, RunStart? start = null)
    {
        Options = options;
        _start = start ?? RunStart.Begin();
    }

    public int Run()
    {
        using var console = Log.AddSink(Log.WriterSink(Console.Error));
        // Listening from the start: a signal during start-up is honoured at the first frame.
        using var signals = new QuitSignals();
        int code = Prepare() ?? Play(signals);
        return signals.Requested ? signals.ExitCode : code;
    }

    /// <summary>Checks what the options name before anything starts; an exit code when the run cannot go on.</summary>
    private int? Prepare()
    {
        _battle = BattleSandbox.FromOptions(Options, out var battleError);
        if (battleError != null)
        {
            Console.Error.WriteLine(battleError);
            return OptionError;
        }

        if (Options.Script is { } scriptPath)
        {
            if (!FileProblem.TryReadText(scriptPath, out var text, out var problem))
            {
                Log.Error($"[Vantor] --script {scriptPath}: input script '{scriptPath}' cannot be read: {problem}.");
                return OptionError;
            }
            try { _script = ScriptedInput.Parse(text, Vantor.Game.Ui.QaCommands.Create()); }
            catch (ScriptFormatException e)
            {
                Log.Error($"[Vantor] --script {scriptPath}: {e.Message}");
                return OptionError;
            }
        }

        var configuredServer = Options.Server ?? Environment.GetEnvironmentVariable("VANTOR_SERVER");
        if (!string.IsNullOrWhiteSpace(configuredServer) && !ServerAddress.TryParse(configuredServer, out _server, out var serverError))
        {
            Log.Error($"[Vantor] {(Options.Server != null ? "--server" : "VANTOR_SERVER")}: {serverError}");
            return OptionError;
        }

        if (Options.Watch is { } watch && (_watchRoot = Vantor.Game.Data.ContentWatch.Locate(watch, out var watchProblem)) == null)
        {
            Log.Error($"[Vantor] --watch: {watchProblem}");
            return OptionError;
        }

        if (Options.Screenshot is { } shot && Directory.Exists(shot))
        {
            Log.Error($"[Vantor] --screenshot {shot}: it is a folder; give the picture's file name.");
            return OptionError;
        }

        // Refuse before anything starts: opening a window without a display kills the process.
        if (!Options.Headless && !RaylibHost.DisplayAvailable(out var reason))
        {
            Log.Error($"[Vantor] {reason}");
            return CannotStart;
        }

        try { _dataPath = DataFolder.Resolve(Options.DataDir); }
        catch (DataFolderException e)
        {
            Log.Error($"[Vantor] {e.Message}");
            return CannotStart;
        }
        return null;
    }

    private int Play(QuitSignals signals)
    {
        // Opening the store is the longest step of the set-up and needs nothing else: it begins first.
        var storeOpening = HeadStart<SqlitePreferenceStore>.Begin(() => SqlitePreferenceStore.Open(_dataPath), "Preference store open");
        // The log file opens with the set-up (beside the window's opening); what is logged before goes into it then.
        var fileSink = new HeldLogSink();
        using var heldSink = Log.AddSink(fileSink.Write);

        Task<SetUpEnd>? setUp = null;
        var engine = _start.Engine;
        engine.MakeCurrent();
        _builtInRead = _start.Read;
        engine.Services.Set(_builtInRead!);
        try
        {
            // A title in a window sets itself up on a worker while this thread opens the window (raylib stays on
            // this thread); everything else sets up first, in order, as a headless replay must.
            if (Options.Headless || _battle != null)
            {
                if (SetUp(engine, signals, storeOpening, fileSink) is { } failed) return failed;
            }
            else setUp = Task.Run(() => new SetUpEnd(SetUp(engine, signals, storeOpening, fileSink), ExecutionContext.Capture()));
            if (Options.Headless)
            {
                SayWhenEndless();
                // Drawing still runs (into nothing), so the draw code is exercised the same way.
                var graphics = engine.Services.Require<IGraphics>();
                engine.Draw = () => engine.Rendering.Draw(graphics);
                // A recording brings its own frame times.
                int frames = HeadlessRunner.Run(engine, Options.Frames, Options.Seconds,
                    frameTimes: _script is { IsFrameDriven: true } ? _script.NextFrame : null);
                Log.Info($"[Vantor] Headless run ended after {frames} frames.");
                PrintDigest(engine, Options);
                return _script?.Failure != null ? ScriptedInput.FailureExitCode : 0;
            }

            var size = Options.Window ?? (1280, 720);
            var window = new WindowOptions
            {
                Width = size.Width,
                Height = size.Height,
                ScreenshotPath = Options.Screenshot,
                ScreenshotAfter = Options.After,
                Frames = Options.Frames,
                Seconds = Options.Seconds,
                ShowFps = Options.Fps != null,
                TargetFps = Options.Fps ?? 60,
            };
            int? setUpFailed = null;
            int status = RaylibHost.Run(engine, window, graphics =>
            {
                UseGraphics(engine, graphics);
                // While the title holds its controllers back nothing plays a sound: the sound device (some
                // milliseconds to open) waits until the first frame is shown.
                if (Node.FindFirst<ControllersAfterRead>() != null) AfterFirstFrame(engine, () => StartAudio(engine));
                else StartAudio(engine);
            }, () => JoinSetUp(ref setUp, out setUpFailed));
            if (setUpFailed is { } code) return code;
            PrintDigest(engine, Options);
            return _script?.Failure != null ? ScriptedInput.FailureExitCode : status;
        }
        finally
        {
            // A window that did not open leaves the set-up running: it must end before the engine does.
            if (setUp != null)
            {
                try { setUp.Wait(); }
                catch (AggregateException e) { Log.Exception(e.GetBaseException(), "[Vantor] set-up"); }
            }
            // The engine's shutdown commits the preference store.
            engine.Shutdown();
            if (_embedded != null)
            {
                _embedded.Dispose();
                Log.Info("[Vantor] Embedded game server stopped.");
            }
            _battle?.Finish();
            if (signals.Requested) Log.Info($"[Vantor] Ended by {signals.Name} (exit code {signals.ExitCode}).");
            _logFile?.Dispose();
        }
    }

    /// <summary>Everything the run needs before its first frame, from the services to the title's scenes; an exit
    /// code when it cannot go on.</summary>
    private int? SetUp(Engine engine, QuitSignals signals, HeadStart<SqlitePreferenceStore> storeOpening, HeldLogSink fileSink)
    {
        _logFile = OpenLogFile(_dataPath);
        fileSink.Attach(_logFile is { } file ? file.Write : null);
        if (_logFile != null) Log.Info($"[Vantor] Log file: {_logFile.FilePath}");
        engine.Services.Set(Server(engine));
        PlatformServices.InstallDesktop(engine, _dataPath, storeOpening.Take());
        // Test runs and tools that start from a fresh folder but are not about the tutorial.
        if (Options.NoTutorial || EnvironmentFlag("VANTOR_NO_TUTORIAL")) Vantor.Game.Tutorial.TutorialController.SwitchOff(engine);
        UseGraphics(engine, new NullGraphics());
        engine.AddPoller(() => HonourSignal(signals, engine));
        if (_watchRoot != null) Vantor.Game.Data.ContentWatch.Start(engine, _watchRoot);
        // Played by hand, the title is drawn while the content is still being read (see ControllersAfterRead).
        var awaited = PlayedByHand ? _builtInRead : null;
        engine.Scenes.Register(TitleSceneBuilder.Name, scene => TitleSceneBuilder.Build(scene, awaited));
        engine.Scenes.Load(TitleSceneBuilder.Name);
        if (Options.Language is { } language) ScreenOptions.HoldLanguage(engine, language);
        // A battle run logs in at its first frame: its server must listen by then (a request sent to a server
        // that is still starting fails like one to a server that is down). Only the title can start without it.
        if (_battle != null && _embedded != null) WaitForServer(_embedded);
        // Before the battle loads: the bot takes the battle scene as it is loaded.
        if (Options.Autoplay) Vantor.Game.Battle.Autoplay.Install(engine);
        _battle?.Start(engine, Options.Seed);
        // The battle waits for its login (see BattleSandbox.Play): settle it before the first timed frame, so
        // the battle begins at game time 0 whatever the server's answer took, and scripts and recordings
        // count from there.
        if (_battle != null) SettleLogin(engine);
        else if (Options.Seed is { } seed) Rand.Seed(seed);
        _script?.Attach(engine);
        if (Options.Record != null)
        {
            // A service, so the engine's teardown closes the file however the run ends.
            try { engine.Services.Set(InputRecorder.Start(engine, Options.Record, string.Join(' ', Environment.GetCommandLineArgs().Skip(1)))); }
            catch (IOException e)
            {
                Log.Error($"[Vantor] --record: {e.Message}");
                return 2;
            }
        }
        InputSetup.Start(engine);
        if (_battle == null) TitleSceneBuilder.Install(engine);
        return null;
    }

    /// <summary>A window run of the title whose frames nothing replays or counts: no script, recording or battle.</summary>
    private bool PlayedByHand => !Options.Headless && _battle == null && _script == null && Options.Record == null;

    /// <summary>The server named by the options, else the embedded one in the background: the title needs no server
    /// until START, so it starts beside the title, not before it.</summary>
    private ServerAddress Server(Engine engine)
    {
        if (_server != null) return _server;
        _embedded = EmbeddedServer.Reserve();
        _embedded.Starting.ContinueWith(t => Log.Error($"[Vantor] The embedded game server did not start: {t.Exception!.GetBaseException().Message}"),
            TaskContinuationOptions.OnlyOnFaulted);
        Log.Info($"[Vantor] Embedded game server at {_embedded.BaseUrl}");
        // In a window the server's start (the records, the web host) waits until the title has been shown once: a
        // request sent sooner waits for it. A battle logs in at its first frame, and a headless run's frames race
        // ahead of real time, so a wait there would spend a script's game time: both start it at once.
        if (_battle != null || Options.Headless) _embedded.Start();
        else AfterFirstFrame(engine, _embedded.Start);
        return new ServerAddress(_embedded.BaseUrl) { Starting = _embedded.Starting };
    }

    /// <summary>Runs <paramref name="action"/> once, as the second frame begins: after the first has been presented.</summary>
    private static void AfterFirstFrame(Engine engine, Action action)
    {
        Action? poll = null;
        poll = () =>
        {
            if (engine.Time.FrameCount < 2) return;
            engine.RemovePoller(poll!);
            action();
        };
        engine.AddPoller(poll);
    }

    // A class, not a tuple: a task of a value type has no precompiled code, and compiling it held the window back.
    private sealed record SetUpEnd(int? Code, ExecutionContext? Flow);

    /// <summary>Waits for the set-up begun beside the window's opening and takes on its flow of control (the log
    /// sinks and anything else the set-up added belong to it), so the loop runs as if set up on this thread.</summary>
    private static bool JoinSetUp(ref Task<SetUpEnd>? setUp, out int? failed)
    {
        failed = null;
        if (setUp == null) return true;
        var task = setUp;
        setUp = null;
        var (code, flow) = task.GetAwaiter().GetResult();
        if (flow != null) ExecutionContext.Restore(flow);
        failed = code;
        return code == null;
    }

    private static bool EnvironmentFlag(string name) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } v && v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase);

    private static void SettleLogin(Engine engine)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Frames of real time only (scaled time stands still): requests answer and their dialogs time out as they
        // would, and the battle scene loads, while no game time, physics step or battle clock moves.
        engine.Time.Scale = 0f;
        while (engine.Scenes.ActiveName != Vantor.Game.Scenes.BattleScene.Name && DateTime.UtcNow < deadline && !engine.QuitRequested)
        {
            Thread.Sleep(1);
            float dt = (float)clock.Elapsed.TotalSeconds;
            clock.Restart();
            engine.Frame(dt);
        }
        engine.Time.Scale = 1f;
        if (engine.Scenes.ActiveName != Vantor.Game.Scenes.BattleScene.Name) Log.Warning("[Vantor] The battle did not start: its login did not answer within 30 s.");
    }

    private static void WaitForServer(BackgroundServer embedded)
    {
        try { embedded.Starting.Wait(); }
        catch (AggregateException) { /* logged by the start's own continuation; the run goes on without it */ }
    }

    private static void HonourSignal(QuitSignals signals, Engine engine)
    {
        if (!signals.Requested || engine.QuitRequested) return;
        Log.Info($"[Vantor] {signals.Name} received: ending the run.");
        engine.QuitRequested = true;
    }

    /// <summary>A headless run stops by itself at its limits, at a script's quit or at the battle's end; one
    /// that has none of these says so once, instead of looking hung.</summary>
    private void SayWhenEndless()
    {
        if (Options.HasLimit || (_script?.Steps.Any(s => s.Quit) ?? false)) return;
        const string Until = "the headless run goes on until it is stopped (Ctrl+C)";
        if (_battle == null)
        {
            Log.Info($"[Vantor] No --frames, --seconds or script that quits: {Until}.");
            return;
        }
        var why = StageEnd.WhyEndless(_battle.Stage, BattleSandbox.BuiltInSentryIds());
        if (why != null)
            Log.Warning($"[Vantor] The battle of stage {_battle.Stage.id} cannot end by itself ({why} and the stage has no time limit): {Until}; --seconds or --frames end it sooner.");
    }

    private static LogFile? OpenLogFile(string dataPath)
    {
        try { return LogFile.Open(dataPath, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var folder = DataFolder.LogsFolder(dataPath);
            Log.Warning($"[Vantor] The log cannot be written to {folder}: {FileProblem.Describe(e, folder, FileAccess.Write)}; it goes to the console only.");
            return null;
        }
    }

    // After the loop and before the teardown, while the last frame's state is all there.
    private static void PrintDigest(Engine engine, GameOptions options)
    {
        if (!options.Digest) return;
        Console.Out.WriteLine($"digest {BattleDigest.Compute(engine)}");
        Console.Out.Flush();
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
