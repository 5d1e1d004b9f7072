/*
 * Shows queued notices on a banner one after another, keeping a notice back while the scene it
 * names is open. After Build has assembled the banner, Initialize must run once to claim the
 * shared Instance, hook quest checks into the user data merge and wire the dismiss button. Update
 * passes the front of the queue to Show, and Finish clears _current so that Update can take the
 * next. Scene changes must be reported through SetCurrentScene and RemoveScene, because Update
 * decides by that list.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.UserDatas;

namespace Kestrune.Login;

/// <summary>The kinds of in-window notices.</summary>
public enum InAppNotificationType
{
    Notice = 0,
    Quest = 1,
    LocalNotification = 2,
}

/// <summary>One queued notice; held back while its own scene is open.</summary>
public sealed record InAppNotice(string Header, string Text, InAppNotificationType Type, string? HeldBackInScene = null);

/// <summary>The in-window banner of the persistent layer. It keeps the list of open scenes so a notice is not
/// shown over the screen it talks about, and shows queued notices one at a time.</summary>
public sealed class InAppNotification : ScriptBehaviour
{
    public const float ShowSecs = 3f;
    public const float FadeSecs = 0.3f;
    /// <summary>Where the banner rests: just below the header.</summary>
    public const float RestingY = 250f;
    /// <summary>Quest notices wait while the quest board itself is open.</summary>
    public const string QuestSceneName = "Quest";

    public static InAppNotification? Instance { get; private set; }

    private readonly List<string> _openScenes = new();
    private readonly Queue<InAppNotice> _queue = new();
    /// <summary>
    /// Quest ids this instance has announced. Nothing removes an id, so a quest that stays
    /// claimable over several merges gives one notice.
    /// </summary>
    private readonly HashSet<int> _announcedQuests = new();
    private InAppNotice? _current;
    private Tween? _showing;

    public CanvasGroup? Group { get; set; }
    public Text? HeaderText { get; set; }
    public Text? BodyText { get; set; }
    public KSButton? DismissButton { get; set; }

    public IReadOnlyList<string> OpenScenes => _openScenes;
    public InAppNotice? Current => _current;
    public int QueuedCount => _queue.Count;

    public void Initialize()
    {
        // An Instance that is no longer alive does not count, so a new banner can take its place;
        // a live one makes this throw before anything is changed.
        if (Instance is not null && IsAlive(Instance))
        {
            throw new InvalidOperationException("Initializing InAppNotification twice!");
        }
        Instance = this;
        // Looks up Instance at call time instead of capturing this banner, so the hook does
        // nothing once OnDestroy has cleared it.
        UserDataMergeHooks.CheckQuestComplete = userData => Instance?.CheckQuestComplete(userData);
        GameObject.SetActive(true);
        DismissButton?.onClick.AddListener(Dismiss);
        if (Group is not null)
        {
            Group.Alpha = 0f;
            Group.BlocksRaycasts = false;
        }
        if (HeaderText is not null) HeaderText.Value = "";
        if (BodyText is not null) BodyText.Value = "";
        RectTransform.AnchoredPosition = new Vector2(RectTransform.AnchoredPosition.X, RestingY);
    }

    public void SetCurrentScene(string sceneName, LoadSceneMode loadSceneMode)
    {
        switch (loadSceneMode)
        {
            case LoadSceneMode.Additive:
                _openScenes.Add(sceneName);
                break;
            case LoadSceneMode.Single:
                _openScenes.Clear();
                _openScenes.Add(sceneName);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(loadSceneMode), loadSceneMode, null);
        }
    }

    /// <summary>
    /// Removes one entry, and does nothing for a name that is not listed. After two additive loads
    /// of Quest, one call leaves the other entry, so quest notices stay held back.
    /// </summary>
    public void RemoveScene(string sceneName) => _openScenes.Remove(sceneName);

    public void Enqueue(InAppNotice notice) => _queue.Enqueue(notice);

    /// <summary>Announces each quest that has become claimable, once per quest.</summary>
    public void CheckQuestComplete(UserData userData)
    {
        if (userData.quests is null)
        {
            return;
        }
        // Returning before the loop leaves the ids unmarked, so a later call can still announce
        // these quests once the clock is known.
        if (ServerTime.CurrentTimeUtcSecs is null)
        {
            Log.Warning("Quest notices need the server clock.");
            return;
        }
        foreach (var quest in userData.quests)
        {
            // The order of the tests matters: an id is added when its quest is claimable, so an
            // unfinished quest stays unmarked and can be announced later. Add returns false for an
            // id already in the set.
            if (!quest.CanBeClaimed || !_announcedQuests.Add(quest.quest_id))
            {
                continue;
            }
            Enqueue(new InAppNotice(Localization.Notification.QuestCompleteHeader,
                Localization.Quest.BuildDescription(quest.quest_id), InAppNotificationType.Quest, QuestSceneName));
        }
    }

    protected override void Update()
    {
        if (_current is not null || _queue.Count == 0 || Group is null)
        {
            return;
        }
        // Peek leaves a held notice at the front, where it keeps those behind it waiting too, so
        // notices appear in the order they were queued.
        var next = _queue.Peek();
        if (next.HeldBackInScene is not null && _openScenes.Contains(next.HeldBackInScene))
        {
            return;
        }
        _queue.Dequeue();
        Show(next);
    }

    private void Show(InAppNotice notice)
    {
        _current = notice;
        if (HeaderText is not null) HeaderText.Value = notice.Header;
        if (BodyText is not null) BodyText.Value = notice.Text;
        var group = Group!;
        group.BlocksRaycasts = true;
        // Takes 0.3 + 3 + 0.3 = 3.6 seconds in all, then Finish frees the banner.
        _showing = Tweens.Sequence()
            .Append(Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeSecs))
            .AppendInterval(ShowSecs)
            .Append(Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSecs))
            .AppendCallback(Finish)
            .SetLink(GameObject);
    }

    public void Dismiss()
    {
        if (_current is null)
        {
            return;
        }
        // Left running, the old sequence would go on changing the alpha, and its Finish could end
        // the next notice early.
        _showing?.Kill();
        if (Group is not null) Group.Alpha = 0f;
        Finish();
    }

    private void Finish()
    {
        _current = null;
        if (Group is not null) Group.BlocksRaycasts = false;
    }

    protected override void OnDestroy()
    {
        // An old banner destroyed after a new one has taken over must not clear the new one's
        // registration.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static InAppNotification Build(GameObject parent)
    {
        // The children are placed within the banner's 1000 by 170 area: rim and face share the
        // point (500, 85), half of each side, and the rim is 12 units larger both ways so its edge
        // shows.
        var banner = Ui.Rect(parent, "InAppNotification", new Vector2(540, RestingY), new Vector2(1000, 170));
        // A dark rim so the banner reads over any screen.
        var rim = Ui.Rect(banner, "Rim", new Vector2(500, 85), new Vector2(1012, 182));
        Ui.Panel(rim, new Color(0.3f, 0.2f, 0.12f, 0.9f), raycastTarget: false);
        var face = Ui.Rect(banner, "Face", new Vector2(500, 85), new Vector2(1000, 170));
        Ui.Panel(face, new Color(0.99f, 0.96f, 0.88f, 1f));
        var view = banner.AddComponent<InAppNotification>();
        view.Group = banner.AddComponent<CanvasGroup>();
        var header = Ui.Rect(banner, "Header", new Vector2(500, 50), new Vector2(920, 60));
        view.HeaderText = header.AddComponent<Text>();
        view.HeaderText.FontSize = 40;
        view.HeaderText.Bold = true;
        view.HeaderText.Alignment = TextAnchor.MiddleLeft;
        view.HeaderText.RaycastTarget = false;
        var body = Ui.Rect(banner, "Body", new Vector2(500, 115), new Vector2(920, 70));
        view.BodyText = body.AddComponent<Text>();
        view.BodyText.FontSize = 34;
        view.BodyText.Alignment = TextAnchor.MiddleLeft;
        view.BodyText.RaycastTarget = false;
        view.DismissButton = banner.AddComponent<KSButton>();
        return view;
    }

    internal static void ResetForTests()
    {
        Instance = null;
        UserDataMergeHooks.CheckQuestComplete = _ => { };
    }
}
