/*
 * Gives the battle one set of colours with channels from 0 to 1: the scene takes them for the
 * camera background and the display's texts, BattleTemplates for maps, characters and score
 * tokens. A fourth number is the alpha.
 */
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>The battle's palette: a deep navy arena with a faint grid, the character bright cyan and white.</summary>
public static class BattleLook
{
    public static readonly Color Arena = new(0.035f, 0.055f, 0.13f);
    public static readonly Color ArenaFloor = new(0.05f, 0.08f, 0.18f);
    public static readonly Color Grid = new(0.22f, 0.36f, 0.62f, 0.16f);
    public static readonly Color GridMajor = new(0.30f, 0.48f, 0.80f, 0.24f);
    public static readonly Color Boundary = new(0.35f, 0.80f, 1f);
    public static readonly Color BoundaryGlow = new(0.25f, 0.65f, 1f, 0.30f);
    public static readonly Color Plate = new(0.08f, 0.12f, 0.26f, 0.55f);
    public static readonly Color PlateEdge = new(0.25f, 0.42f, 0.72f, 0.45f);
    public static readonly Color Cyan = new(0.15f, 0.92f, 1f);
    /// <summary>
    /// The alpha counts beyond this colour: BuildCharacter puts it, 0.35, on the hull colour of an
    /// entry that brings its own.
    /// </summary>
    public static readonly Color CyanGlow = new(0.15f, 0.85f, 1f, 0.35f);
    public static readonly Color CharacterCore = Color.White;
    public static readonly Color CharacterBody = new(0.04f, 0.16f, 0.26f);
    public static readonly Color Gold = new(1f, 0.80f, 0.25f);
    public static readonly Color GoldGlow = new(1f, 0.75f, 0.2f, 0.35f);
    public static readonly Color HudText = new(0.88f, 0.96f, 1f);
}
