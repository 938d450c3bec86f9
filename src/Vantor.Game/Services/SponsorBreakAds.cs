using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// The desktop's rewarded adverts: a sponsor break over the whole window (<see cref="SponsorBreak"/>). One break
/// at a time; it is ready whenever none is showing.
/// </summary>
public sealed class SponsorBreakAds : IRewardedAds
{
    private SponsorBreak? _showing;

    public event Action<string>? Completed;
    public event Action<string>? Skipped;
    public event Action<string>? Failed;

    /// <summary>Real seconds a break lasts, and after which it can be skipped; defaults 6 and 2.</summary>
    public float duration = 6f, skipAfter = 2f;

    public bool IsReady => Engine.HasCurrent && _showing == null;

    /// <summary>The break on screen, if any.</summary>
    public SponsorBreak? Showing => _showing;

    public void Show(string id)
    {
        if (_showing != null) { Failed?.Invoke(id); return; }
        var node = new Node("Sponsor Break");
        // Above scene changes: a break that started in one scene ends in whatever scene follows.
        node.KeepAcrossScenes();
        var overlay = node.AddComponent<SponsorBreak>();
        overlay.adsId = id;
        overlay.duration = duration;
        overlay.skipAfter = skipAfter;
        overlay.onEnded = outcome =>
        {
            _showing = null;
            var report = outcome switch
            {
                SponsorBreak.Outcome.Completed => Completed,
                SponsorBreak.Outcome.Skipped => Skipped,
                _ => Failed,
            };
            report?.Invoke(id);
        };
        _showing = overlay;
    }
}
