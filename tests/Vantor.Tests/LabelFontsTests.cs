/*
 * Checks that the label fonts use the font library registered when glyphs are needed, not the one
 * present when they were installed. The test installs them, swaps the library, asks for glyphs and
 * looks at the new library's load count.
 */
using Vantor.Game;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Tests;

public class LabelFontsTests
{
    [Fact]
    public void Labels_load_their_glyphs_from_the_font_library_the_window_brings()
    {
        var engine = new Engine();
        try
        {
            // The title (and the labels' faces) is set up before the window replaces the headless font library.
            engine.Services.Set(FontLibrary.FromDirectory(new NullGraphics(), GameRun.FontDirectory));
            engine.Scenes.Register("Test", _ => { });
            engine.Scenes.Load("Test");
            // This must come before the swap, or there would be no earlier library to hold on to.
            LabelFonts.Install(new Node("Host"));
            var window = FontLibrary.FromDirectory(new NullGraphics(), GameRun.FontDirectory);
            engine.Services.Set(window);
            GameServices.Localization.language = "JP";

            ((LabelFonts)UiFonts.Provider!).Prepare(["スタート"]);
            UiFonts.Provider!.FontFor("JP");

            Assert.True(window.LoadCount > 0, "the glyphs went to the library the window no longer draws with");
        }
        finally { engine.Shutdown(); }
    }
}
