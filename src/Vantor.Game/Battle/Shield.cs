using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>The character's shield: the stroke drawn in shield mode that bullets bounce off (tag "Shield").</summary>
public class Shield : Behaviour
{
    public const string Tag = "Shield";
    public Player? owner;
}
