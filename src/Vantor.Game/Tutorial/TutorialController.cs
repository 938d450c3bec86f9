using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

/// <summary>
/// The new player's tutorial for the whole run: the index of the current lesson in the device store
/// ("TUTOR_STEP"), the five lessons in order, the layer they draw on (dimming, tap catcher, hint, pointer) and
/// the tutorial chapter and gacha machine read from the content. Finished once the index has passed the last
/// lesson; until then the start-up skips the content update and a battle's end asks no server.
/// </summary>
public sealed class TutorialController : SingleInstance<TutorialController>, ITutorialProgress
{
    public static TutorialController? instance => Instance;

    /// <summary>Where the chapter and the machine come from: the built-in content until the tutorial is done.</summary>
    public const string Bundle = "tutorial", ChapterAsset = "TutorialChapter", MachineAsset = "TutorialGachapon";

    /// <summary>Index of the current lesson.</summary>
    public int step;
    /// <summary>The lesson templates in order.</summary>
    public List<TutorialStep> steps = new();
    public Canvas? canvas;
    /// <summary>Parent of the running lesson and its spotlight copies.</summary>
    public Node? container;
    /// <summary>The dimming shared by the lessons.</summary>
    public Node? overlay;
    /// <summary>The tap-anywhere catcher and the hint panel with its text.</summary>
    public Button? fullscreen;
    public TutorialHint? hint;
    /// <summary>The pointer marker put at a spotlighted control.</summary>
    public PointerMarker? clickPointer;

    /// <summary>JSON of the tutorial chapter (its first stage is the first lesson's battle, its second the
    /// third's) and of the tutorial gacha machine; read from the content when not given.</summary>
    public string? tutorialChapter, tutorialGachaMachine;
    [CloneIgnore] public Chapter? chapter;
    [CloneIgnore] public DrawingMachine? gachapon;

    [CloneIgnore] private TutorialStep? _running;

    public bool isFinish => step >= steps.Count;

    /// <summary>The dimming or the click catcher is up, or the back key went to the lesson this frame.</summary>
    public bool holdsScreen => Layered || _backTaken == Time.FrameCount;

    private bool Layered => overlay is { ActiveInHierarchy: true } || fullscreen is { Node.ActiveInHierarchy: true };

    [CloneIgnore] private int _backTaken = -1;

    /// <summary>The lesson object that runs now, if any.</summary>
    public TutorialStep? running => Node.IsAlive(_running) ? _running : null;

    protected override void OnCreateInstance()
    {
        GameServices.Set<ITutorialProgress>(this);
        step = Prefs.GetInt(Constant.PrefKeys.TutorStep, 0);
        if (steps.Count == 0) steps = TutorialLayer.StepTemplates();
        if (canvas == null) TutorialLayer.Build(this);
    }

    protected override void OnDestroyInstance()
    {
        if (Engine.HasCurrent) GameServices.Remove<ITutorialProgress>(this);
    }

    protected override void OnStart() => Init();

    // The back key belongs to the lesson while its layer is up: pages and dialogs under it skip it this frame
    // whichever of them updates first.
    protected override void OnUpdate()
    {
        if (!Input.BackPressed || !Layered) return;
        _backTaken = Time.FrameCount;
        running?.OnBackKey();
    }

    /// <summary>Reads the chapter and the machine, then starts the stored lesson (none once finished). A stored
    /// index that names no lesson ends the tutorial rather than leave the player in a half-started one.</summary>
    public void Init()
    {
        chapter = Parse<Chapter>(tutorialChapter ??= LoadText(ChapterAsset), "Chapter");
        chapter?.UpdateRuntimeFlags();
        gachapon = Parse<DrawingMachine>(tutorialGachaMachine ??= LoadText(MachineAsset), "Gachapon");
        if (isFinish && step == steps.Count) return;
        if (Engine.Current.Services.Get<LessonsOff>() != null)
        {
            Log.Info("[TutorialController] Init: this run starts no lesson (--no-tutorial).");
            return;
        }
        if (step < 0 || step >= steps.Count)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[TutorialController] Init: Tutorial step {0} cannot be found.", step));
            step = steps.Count;
            Prefs.SetInt(Constant.PrefKeys.TutorStep, step);
            Prefs.Save();
            return;
        }
        StartStep(step);
    }

    private static string? LoadText(string asset)
    {
        var source = GameServices.ContentBundles.Source;
        string? text = null;
        try { text = source.LoadText(Bundle, asset); }
        catch (Exception e) when (e is IOException or InvalidDataException) { Log.Error($"[TutorialController] Init: {asset}: {e.Message}"); }
        return text;
    }

    private static T? Parse<T>(string? text, string what) where T : class
    {
        if (text == null) { Log.Error($"[TutorialController] Init: JSON file cannot be found. ({what})"); return null; }
        if (string.IsNullOrWhiteSpace(text)) { Log.Error($"[TutorialController] Init: JSON cannot be found. ({what})"); return null; }
        try { return JsonRecords.FromJson<T>(text, "Tutorial" + what); }
        catch (JsonReadException e)
        {
            Log.Error($"[TutorialController] Init: JSON cannot be parsed. ({e.Message})");
            return null;
        }
    }

    // ---- lessons ----

    /// <summary>Starts the lesson template at <paramref name="index"/>.</summary>
    public void StartStep(int index)
    {
        if (index < 0 || index >= steps.Count)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[TutorialController] Init: Tutorial step {0} cannot be found.", index));
            return;
        }
        StartStep(steps[index]);
    }

    /// <summary>Clones <paramref name="template"/> under the container and starts it; at most one lesson runs.</summary>
    public void StartStep(TutorialStep template)
    {
        if (Node.IsAlive(_running)) Node.Destroy(_running!.Node);
        var node = Node.Clone(template.Node, container ?? Node);
        node.SetActive(true);
        _running = node.GetComponent<TutorialStep>()!;
        _running.StartTutorial();
    }

    /// <summary>Moves to the lesson at <paramref name="index"/>, stored, and starts it.</summary>
    public void GotoStep(int index)
    {
        step = index;
        Store();
        StartStep(index);
    }

    /// <summary>The lesson is done: the index moves on, stored, and the next lesson starts if there is one.</summary>
    public void FinishStep(TutorialStep finished)
    {
        step += 1;
        Store();
        if (ReferenceEquals(_running, finished)) _running = null;
        if (!isFinish) StartStep(step);
        else Log.Info("[TutorialController] The tutorial is finished.");
    }

    /// <summary>The lesson failed (a lost battle): a fresh copy of it starts again.</summary>
    public void FailedStep(TutorialStep failed)
    {
        if (ReferenceEquals(_running, failed)) _running = null;
        StartStep(TemplateOf(failed));
    }

    private TutorialStep TemplateOf(TutorialStep running) => steps.FirstOrDefault(t => t.GetType() == running.GetType()) ?? running;

    private void Store()
    {
        Prefs.SetInt(Constant.PrefKeys.TutorStep, step);
        Prefs.Save();
    }

    /// <summary>This run starts no lesson (runs that test something else from a fresh folder). The stored
    /// progress is left alone, so a new player's start still skips the content update as before.</summary>
    public static void SwitchOff(Engine engine) => engine.Services.Set(new LessonsOff());

    /// <summary>The mark of a run without lessons.</summary>
    public sealed class LessonsOff;

    /// <summary>Brings the layer above whatever opened since (dialogs have the same order: the later one wins).</summary>
    public void Raise()
    {
        if (canvas == null) return;
        canvas.Enabled = false;
        canvas.Enabled = true;
    }
}
