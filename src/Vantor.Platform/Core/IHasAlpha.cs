using System.Numerics;

namespace Vantor.Platform;

/// <summary>Anything whose opacity can be animated (sprites, labels, canvas groups).</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}
