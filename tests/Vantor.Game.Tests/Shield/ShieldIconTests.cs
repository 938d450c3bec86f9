/*
 * Checks the on-screen shield icon in its two roles: a control the player can move in edit mode,
 * and a button that holds drawing mode on. Its place is kept in two preference entries, a pivot
 * and a position, which a new icon reads when it starts and an edit drag writes back. Icons that
 * exist at the same time must all follow such a drag.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Platform;

namespace Vantor.Game.Tests.Shielding;

public class ShieldIconTests : BattleSceneTest
{
    /// <summary>
    /// Builds the icon on its own canvas and runs a step so that it starts up and places itself.
    /// Stored settings a test relies on must be written before this call.
    /// </summary>
    private ShieldIcon MakeIcon()
    {
        var canvasNode = new Node("Settings");
        canvasNode.AddComponent<Canvas>().SortingOrder = 20;
        var iconNode = canvasNode.CreateChild("ShieldIcon");
        var r = iconNode.AddComponent<UiRect>();
        r.SizeDelta = new Vector2(160, 160);
        var image = iconNode.AddComponent<Image>();
        var icon = iconNode.AddComponent<ShieldIcon>();
        icon.rect = r;
        icon.shieldImage = image;
        Step();
        return icon;
    }

    /// <summary>
    /// A missing, empty or unreadable entry counts as zero, and each entry is read on its own: a
    /// broken pivot still leaves the position (5, 6) in force. A missing component is zero too, so
    /// a position with only y = 310 becomes (0, 310).
    /// </summary>
    [Theory]
    // stored pivot, stored position → pivot, anchors' x, anchored position
    [InlineData(null, null, 0, 0, 0, 0)]
    [InlineData("", "", 0, 0, 0, 0)]
    [InlineData("{\"x\":1,\"y\":0.5}", "{\"x\":-40,\"y\":200}", 1, 0.5f, -40, 200)]
    [InlineData("{\"x\":0,\"y\":0.5}", "{\"y\":310}", 0, 0.5f, 0, 310)]
    [InlineData("not json", "{\"x\":5,\"y\":6}", 0, 0, 5, 6)]
    public void The_icon_is_placed_from_the_stored_settings(string? pivot, string? pos, float px, float py, float ax, float ay)
    {
        StartBattle();
        if (pivot != null) Prefs.SetString(Constant.PrefKeys.ShieldPivot, pivot);
        if (pos != null) Prefs.SetString(Constant.PrefKeys.ShieldPos, pos);
        var r = MakeIcon().rect!;
        Assert.Equal(new Vector2(px, py), r.Pivot);
        // The anchors take only the pivot's x; their y stays 0, so the stored height is measured
        // from the bottom edge.
        Assert.Equal(new Vector2(px, 0), r.AnchorMin);
        Assert.Equal(new Vector2(px, 0), r.AnchorMax);
        Assert.Equal(new Vector2(ax, ay), r.AnchoredPosition);
    }

    /// <summary>
    /// The exact middle, 960, belongs to the right side; one pixel less snaps to the left.
    /// </summary>
    [Theory]
    // where the drag ends (window x) → side it snaps to
    [InlineData(1500, 1)]
    [InlineData(960, 1)]
    [InlineData(959, 0)]
    [InlineData(200, 0)]
    public void An_edit_drag_snaps_the_icon_to_the_nearer_side_and_stores_the_place(float endX, float side)
    {
        StartBattle();
        var other = MakeIcon();
        var icon = MakeIcon();   // on top of the other one
        icon.EditMode = true;
        var start = icon.rect!.ScreenRect.Center;
        DragScreen(start, new Vector2(endX, 500), new Vector2(endX, 400));
        // Canvas y of window y 400 at 1080 high: 680.
        var stored = ShieldIcon.ReadVector(Constant.PrefKeys.ShieldPos);
        Assert.Equal(new Vector2(side, 0.5f), ShieldIcon.ReadVector(Constant.PrefKeys.ShieldPivot));
        // Only the height of the drop survives; sideways the icon sits flush with its edge.
        Assert.Equal(0f, stored.X);
        Assert.Equal(680f, stored.Y, 1);
        Assert.True(Store.SaveCount > 0);
        // The icon underneath received no input, yet it must take the new place as well.
        foreach (var r in new[] { icon.rect, other.rect! })
        {
            Assert.Equal(new Vector2(side, 0.5f), r.Pivot);
            Assert.Equal(new Vector2(side, 0), r.AnchorMin);
            Assert.Equal(stored, r.AnchoredPosition);
        }
        // Edit mode does not switch drawing mode.
        Assert.False(Shields.InDrawMode);
    }

    /// <summary>
    /// The icon acts on the shields directly, so InDrawMode follows the press while the scheme's
    /// isDrawing stays false throughout.
    /// </summary>
    [Fact]
    public void Holding_the_icon_keeps_drawing_mode_on_without_touching_the_schemes_mode()
    {
        StartBattle();
        var icon = MakeIcon();
        var centre = icon.rect!.ScreenRect.Center;
        Press(centre);
        Assert.True(Shields.InDrawMode);
        Assert.Equal(icon.hover, icon.shieldImage!.Color);
        Assert.False(Scheme.isDrawing);
        Release(centre);
        Assert.False(Shields.InDrawMode);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(icon.normal, icon.shieldImage.Color);
    }
}
