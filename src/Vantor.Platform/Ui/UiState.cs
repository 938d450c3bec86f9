namespace Vantor.Platform;

/// <summary>The UI state of one engine: the fonts labels draw with, their language, and the layout version that
/// tells canvases when to lay out again.</summary>
public sealed class UiState
{
    private long _canvasRegistrations;

    /// <summary>Null: the back end's built-in font.</summary>
    public IFontProvider? FontProvider { get; set; }

    /// <summary>Language code of the current texts ("en", "ja" …).</summary>
    public string Language { get; set; } = "en";

    public FontHandle CurrentFont => FontProvider?.FontFor(Language) ?? default;

    /// <summary>Grows whenever a rectangle, a layout or a text changes.</summary>
    public int LayoutVersion { get; private set; }

    internal long NextCanvasRegistration() => ++_canvasRegistrations;

    /// <summary>Something that affects layout changed in the current engine.</summary>
    internal static void Changed()
    {
        if (Engine.HasCurrent) Engine.Current.Ui.LayoutVersion++;
    }
}

/// <summary>Static access to the current engine's label fonts (<see cref="Engine.Ui"/>).</summary>
public static class UiFonts
{
    public static IFontProvider? Provider { get => Engine.Current.Ui.FontProvider; set => Engine.Current.Ui.FontProvider = value; }

    public static string Language { get => Engine.Current.Ui.Language; set => Engine.Current.Ui.Language = value; }

    public static FontHandle Current => Engine.Current.Ui.CurrentFont;
}
