/*
 * Keeps the current page index and raises onDisplayPage when it is assigned, leaving listeners to
 * draw the page. The buttons and finished drags lead to PreviousPage or NextPage, which assign
 * currentPage, and its setter lights the matching dot. Set pageCount and firstPage before the node
 * starts, or call UpdatePages after changing them, because the dots are built from them at that
 * moment.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// A paged carousel: an index, one dot per page, left and right buttons and a swipe area. What a page shows is up
/// to whoever listens to <see cref="onDisplayPage"/> (the home banners).
/// </summary>
public class PageViewer : Behaviour
{
    public event Action<PageViewer, int>? onDisplayPage;
    public Node? background, viewport;
    public Button? leftBtn, rightBtn;
    public int pageCount;
    public int firstPage;
    public float pageMargin;
    /// <summary>The dot cloned per page.</summary>
    public Toggle? template;
    public List<Toggle> indicators = new();
    public ToggleGroup? indicatorGroup;
    public Node? indicatorContainer;
    /// <summary>Distance between dots, canvas units.</summary>
    public float maximumIndicatorMargin = 32f;
    public PointerTrigger? detectArea;
    /// <summary>Shortest swipe that turns the page, window pixels.</summary>
    public float threshold = 60f;
    public bool loopEnable;
    public float transitionTime = 0.3f;
    public float margin;

    private int _currentPage;

    public int currentPage
    {
        get => _currentPage;
        // Listeners run before the index is stored, so inside a handler currentPage still gives
        // the old page and the argument gives the new one. The value is not clamped; one outside
        // the dots lights none of them.
        set
        {
            onDisplayPage?.Invoke(this, value);
            _currentPage = value;
            foreach (var dot in indicators) dot.SetIsOnWithoutNotify(false);
            if (value >= 0 && value < indicators.Count) indicators[value].SetIsOnWithoutNotify(true);
        }
    }

    protected override void OnStart()
    {
        InitPageScrolling();
        InitIndicator();
    }

    public void UpdatePages()
    {
        InitPageScrolling();
        InitIndicator();
    }

    /// <summary>
    /// Clears the old handlers first, so running it again through UpdatePages does not make one
    /// press turn two pages.
    /// </summary>
    public void InitPageScrolling()
    {
        if (leftBtn != null) { leftBtn.ClearClickHandlers(); leftBtn.OnClick += PreviousPage; }
        if (rightBtn != null) { rightBtn.ClearClickHandlers(); rightBtn.OnClick += NextPage; }
        if (detectArea != null)
        {
            detectArea.ClearAll();
            detectArea.EndDrag += e => OnDrop(e.PressPosition, e.Position);
        }
    }

    public void InitIndicator()
    {
        for (int i = indicators.Count - 1; i >= 0; i--) Node.Destroy(indicators[i]?.Node);
        indicators = new List<Toggle>();
        if (pageCount == 0) return;
        if (template != null && indicatorContainer != null)
        {
            int n = pageCount;
            float m = maximumIndicatorMargin;
            float s = n % 2 == 1 ? -1 : 1, c = n % 2 == 1 ? 0 : m / 2;
            for (int j = 0; j < n; j++)
            {
                var dot = Node.Clone(template.Node, indicatorContainer).GetComponent<Toggle>()!;
                dot.Group = indicatorGroup;
                dot.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(m * (j + s - n / 2) - c, 0);
                dot.Node.SetActive(true);
                indicators.Add(dot);
            }
        }
        // Goes through the setter, so the first page is announced even when there is no template
        // to make dots from.
        currentPage = firstPage;
    }

    /// <summary>
    /// With 4 pages, page 0 goes to page 3 if loopEnable is set and otherwise stays.
    /// </summary>
    public void PreviousPage()
    {
        if (currentPage - 1 >= 0) currentPage -= 1;
        else if (loopEnable) currentPage = pageCount - 1;
    }

    public void NextPage()
    {
        if (currentPage + 1 < pageCount) currentPage += 1;
        else if (loopEnable) currentPage = 0;
    }

    /// <summary>A swipe from <paramref name="press"/> to <paramref name="release"/> (window pixels).</summary>
    public void OnDrop(Vector2 press, Vector2 release)
    {
        // Only horizontal travel counts. With a threshold of 60, a drag of 60 does nothing, while
        // 61 to the right goes back a page.
        float d = release.X - press.X;
        if (MathF.Abs(d) <= threshold) return;
        if (d > 0) PreviousPage(); else NextPage();
    }
}
