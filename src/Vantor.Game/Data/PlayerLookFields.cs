namespace Vantor.Game.Data;

// The look of a character as its collection entry may give it; the template builder reads it.
public partial class PlayerData
{
    /// <summary>Hull colour as "#rrggbb"; empty: the default cyan. Characters keep to cool colours so that they
    /// stand apart from the warm sentries.</summary>
    public string color = "";
}
