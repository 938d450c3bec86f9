using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>A label whose text is a localisation key, looked up each time it shows (templates are built before the
/// translations are loaded, and the language may change between two showings).</summary>
public sealed class LocalizedLabel : Behaviour
{
    public string key = "";

    protected override void OnEnable()
    {
        if (GetComponent<Label>() is { } label && key.Length > 0) label.Text = UiText.Get(key);
    }
}
