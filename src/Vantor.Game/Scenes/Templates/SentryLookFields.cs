namespace Vantor.Game.Data;

// The look of a sentry as its collection entry may give it; the template builder reads these.
public partial class SentryData
{
    /// <summary>Hull colour as "#rrggbb"; empty: the kind's own warm colour.</summary>
    public string color = "";
    /// <summary>Bullet core colour as "#rrggbb"; empty: a lighter version of the hull colour.</summary>
    public string bulletColor = "";
    /// <summary>Width of the hull in world units.</summary>
    public float size = 1f;
}
