using Lightkeep.Engine;
using Lightkeep.Engine.UI;

namespace Lightkeep.Screens;

/// <summary>
/// Fits the reward group, the double-reward button and the statistics (shared by the pause popup and both end
/// pages) to what is shown: the pause popup is shorter when it offers no reward, and on an end page the
/// statistics and the menu button close up once the double-reward button has been used.
/// </summary>
public sealed class RewardLayout : Behaviour
{
    private const float PauseY = -80, PauseTall = 900, PauseShort = 640;
    private const float PageTop = -700, RewardY = -360, DoubleY = -190, StatsY = 150, StatsCloseY = -60;
    private const float StatsToMenu = 330, MenuToBottom = 130;

    public GameObject? PausePopup;
    public GameObject[] EndPages = Array.Empty<GameObject>();
    public GameObject? RewardGroup;
    public GameObject? DoubleReward;
    public GameObject? Statistics;

    public override void Update()
    {
        if (PausePopup != null && PausePopup.ActiveSelf) FitPause(PausePopup);
        foreach (var page in EndPages)
            if (page.ActiveSelf) FitEndPage(page);
    }

    private void FitPause(GameObject popup)
    {
        bool reward = RewardGroup != null && RewardGroup.ActiveSelf;
        float h = reward ? PauseTall : PauseShort;
        SetHeight(popup, h);
        Place(popup.Find("Title"), -h / 2);
        Place(popup.Find("Hint"), -h / 2 + 120);
        Place(popup.Find("ContinueButton"), h / 2 - 320);
        Place(popup.Find("MenuButton"), h / 2 - 130);
        if (reward) Place(RewardGroup, PauseY - h / 2 + 280);
    }

    private void FitEndPage(GameObject page)
    {
        bool offer = DoubleReward != null && DoubleReward.ActiveSelf;
        float stats = offer ? StatsY : StatsCloseY;
        float menu = stats + StatsToMenu;
        float bottom = menu + MenuToBottom;
        float center = (PageTop + bottom) / 2;
        SetHeight(page, bottom - PageTop);
        Place(page, center);
        Place(page.Find("Title"), PageTop + 10 - center);
        Place(page.Find("Subtitle"), -560 - center);
        Place(page.Find("MenuButton"), menu - center);
        Place(RewardGroup, RewardY);
        Place(DoubleReward, DoubleY);
        Place(Statistics, stats);
    }

    private static void SetHeight(GameObject go, float height)
    {
        var rect = go.GetComponent<UiRect>();
        if (rect != null) rect.Size = rect.Size with { Y = height };
    }

    private static void Place(GameObject? go, float y)
    {
        if (go == null) return;
        var p = go.Transform.LocalPosition;
        if (p.Y != y) go.Transform.LocalPosition = p with { Y = y };
    }
}
