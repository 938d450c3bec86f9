using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>The flying score token: rises from where the points were earned and adds them when its flight ends.</summary>
public class Score : Behaviour
{
    public int addScore;
    public float flightTime = 0.6f;
    public float rise = 1.2f;
    [CloneIgnore] private bool _added;

    protected override void OnStart()
    {
        var to = Node.Position + new Vector3(0, rise, 0);
        Tween.Move(Node, to, flightTime).SetEase(Ease.OutCubic).OnComplete(AddScore);
    }

    /// <summary>Adds the points once and removes the token.</summary>
    public void AddScore()
    {
        if (_added) return;
        _added = true;
        var gc = GameController.instance;
        if (gc != null)
        {
            gc.ForgetToken(this);
            gc.AddScore(addScore);
        }
        Node.Destroy(Node);
    }
}
