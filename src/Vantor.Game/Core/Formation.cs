namespace Vantor.Game;

// The battle set-up records as stages and the store carry them. The formation code adds its behaviour to these
// partial types.

public partial class Formation
{
    public int characterId;
    /// <summary>Item ids by slot; -1 for an empty slot.</summary>
    public List<int> itemIds = new();
}

/// <summary>The stored formations.</summary>
public partial class Formations
{
    public List<Formation> formations = new();

    public Formations() { }

    public Formations(IEnumerable<Formation>? list)
    {
        if (list != null) formations = new List<Formation>(list);
    }
}
