namespace Vantor.Game.Battle;

/// <summary>The pose parameters of a unit ("isAlive", "isShielding") and the playback speed of its animation.
/// The unit's look reads them every frame.</summary>
public class PoseAnimator : Vantor.Platform.Behaviour
{
    public float speed = 1f;
    [Vantor.Platform.CloneIgnore] public Dictionary<string, bool> bools = new() { ["isAlive"] = true, ["isShielding"] = false };
    /// <summary>Animation clock in seconds, advanced by the scaled frame time times <see cref="speed"/>.</summary>
    [Vantor.Platform.CloneIgnore] public float time;

    protected override void OnCloned(Vantor.Platform.Behaviour source) =>
        bools = new Dictionary<string, bool>(((PoseAnimator)source).bools);

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    protected override void OnUpdate() => time += Vantor.Platform.Time.Delta * speed;
}
