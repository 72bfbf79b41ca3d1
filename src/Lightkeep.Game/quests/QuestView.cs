using System.Globalization;
using System.Numerics;
using Lightkeep.Progression;
using Lightkeep.Core;
using Lightkeep.Engine;
using Lightkeep.Engine.Tweening;
using Lightkeep.Engine.UI;
using Lightkeep.Services;

namespace Lightkeep.Quests;

/// <summary>
/// One quest card: holds the quest's goal, progress and reward, keeps them in the store the moment they change,
/// draws them, and pays the reward when the player claims a completed quest.
/// </summary>
public sealed class QuestView : Behaviour
{
    /// <summary>Width of a full progress bar; the fill's rectangle is this wide at the goal.</summary>
    public const float FillBarFullWidth = 465f;
    public const float FillBarHeight = 12f;
    public const string RewardedEventPrefix = "quest_rewarded";

    private const string GoalOpen = " <b><color=#00FF90>";
    private const string GoalClose = "</color></b> ";

    private const float PunchDuration = 0.55f;
    private static readonly Vector3 PunchAmount = new(0.2f, 0.2f, 0f);
    private const int PunchVibrato = 10;
    private const float PunchElasticity = 1f;

    public string _key = "";
    public string _titleBeforeValue = "";
    public string _titleAfterValue = "";
    public int _defaultGoalValue;
    public int _goalValue;
    public int _goalValueIncrease;
    public int _currentValue;
    public int _defaultRewardValue;
    public int _rewardValue;
    public int _rewardValueIncrease;
    public UiText _titleView = null!;
    public UiText _rewardView = null!;
    public GameObject _fillBar = null!;
    public UiButton _claimRewardBtn = null!;
    /// <summary>"progress/goal" on the bar, so the player can read how far the quest is.</summary>
    public UiText _progressView = null!;

    private Tween? _punchTween;

    public string GoalKey => Keys().Goal;
    public string CurrentKey => Keys().Current;
    public string RewardKey => Keys().Reward;

    // Progress is stored and shown on every kill and tap, so the keys and texts are made again only when what
    // they are made of changes.
    private string? _keysOf;
    private (string Goal, string Current, string Reward) _keys;
    private (string? Before, string? After, int Goal) _titleShown;
    private int? _rewardShown;
    private (int Current, int Goal)? _progressShown;

    private (string Goal, string Current, string Reward) Keys()
    {
        if (!ReferenceEquals(_keysOf, _key))
        {
            _keysOf = _key;
            _keys = (_key + SavedKeys.GoalSuffix, _key + SavedKeys.CurrentSuffix, _key + SavedKeys.RewardSuffix);
        }
        return _keys;
    }

    /// <summary>The card reloads whenever it is shown, so what it shows is what is stored.</summary>
    public override void OnEnable()
    {
        // a card copied from the template is shown once before the controller has filled it in
        if (_key.Length > 0) Enable();
    }

    public string GetKey() => _key;

    public int GetGoalValue() => _goalValue;

    public void SetKey(string key) => _key = key;

    public void SetBeforeValueTitle(string title) => _titleBeforeValue = title;

    public void SetAfterValueTitle(string title) => _titleAfterValue = title;

    public void SetDefaultGoalValue(int value) => _defaultGoalValue = value;

    public void SetGoalValueIncrease(int value) => _goalValueIncrease = value;

    public void SetRewardValueIncrease(int value) => _rewardValueIncrease = value;

    public void SetDefaultRewardValue(int value) => _defaultRewardValue = value;

    /// <summary>Reloads the values from the store and redraws the card.</summary>
    public void Enable()
    {
        LoadCurrentValues();
        GenerateViews();
    }

    public void LoadCurrentValues()
    {
        var store = GameServices.Store;
        _goalValue = store.HasKey(GoalKey) ? store.GetInt(GoalKey) : _defaultGoalValue;
        _currentValue = store.HasKey(CurrentKey) ? store.GetInt(CurrentKey) : 0;
        _rewardValue = store.HasKey(RewardKey) ? store.GetInt(RewardKey) : _defaultRewardValue;
    }

    public void GenerateViews()
    {
        var title = (_titleBeforeValue, _titleAfterValue, _goalValue);
        if (_titleShown != title)
        {
            _titleView.Text = _titleBeforeValue + GoalOpen + Decimal(_goalValue) + GoalClose + _titleAfterValue;
            _titleShown = title;
        }
        if (_rewardShown != _rewardValue)
        {
            _rewardView.Text = Decimal(_rewardValue);
            _rewardShown = _rewardValue;
        }
        if (_progressShown != (_currentValue, _goalValue))
        {
            _progressView.Text = Decimal(_currentValue) + "/" + Decimal(_goalValue);
            _progressShown = (_currentValue, _goalValue);
        }
        var bar = _fillBar.GetComponent<UiRect>();
        if (bar != null) bar.Size = new Vector2(100f / _goalValue * _currentValue * FillBarFullWidth / 100f, FillBarHeight);
        _claimRewardBtn.Interactable = _currentValue == _goalValue;
    }

    /// <summary>One step of progress, never past the goal; stored at once, shown or not.</summary>
    public void AddValue()
    {
        if (_currentValue != _goalValue) _currentValue++;
        GameServices.Store.SetInt(CurrentKey, _currentValue);
        GenerateViews();
    }

    /// <summary>Completes the quest in one go.</summary>
    public void AddValueAsGoal()
    {
        _currentValue = _goalValue;
        GameServices.Store.SetInt(CurrentKey, _currentValue);
        GenerateViews();
    }

    /// <summary>Bound to the claim button: pays a completed quest and starts its next, bigger round.</summary>
    public void Claim()
    {
        if (_currentValue != _goalValue) return;
        ResourceController.AddGems(_rewardValue);
        Analytics.Report(RewardedEventPrefix + _key);
        CalculateNewValues();
        // a claimed reward must survive a crash the moment it is paid
        GameServices.Store.Flush();
        GenerateViews();
        ResourceController.LoadStorageResources();
        Punch();
    }

    public void CalculateNewValues()
    {
        var store = GameServices.Store;
        _goalValue += _goalValueIncrease;
        store.SetInt(GoalKey, _goalValue);
        _currentValue = 0;
        store.SetInt(CurrentKey, _currentValue);
        _rewardValue += _rewardValueIncrease;
        store.SetInt(RewardKey, _rewardValue);
    }

    private void Punch()
    {
        _punchTween?.Complete();
        _punchTween = Transform.PunchScale(PunchAmount, PunchDuration, PunchVibrato, PunchElasticity);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
