using Vantor.Platform;

namespace Vantor.Game;

/// <summary>Plays the button effect when the button on its node is clicked (through the audio controller).</summary>
public sealed class ButtonSound : Behaviour
{
    [CloneIgnore] private Button? _button;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        if (_button == null) { Log.Warning($"[ButtonSound] '{Node.Name}' has no button."); return; }
        _button.OnClick += Play;
    }

    protected override void OnDestroy()
    {
        if (_button != null) _button.OnClick -= Play;
        _button = null;
    }

    private static void Play() => AudioController.Effect(Scenes.Sounds.Button);
}
