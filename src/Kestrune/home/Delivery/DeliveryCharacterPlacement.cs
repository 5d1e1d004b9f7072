using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Skeletal;
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;

namespace Kestrune.Home;

/// <summary>
/// The delivery character's own small placement on the shop, used while no customer spawner brings it in: the figure
/// walks in from the left to a fixed spot before the counter, waits there with a speech mark ("order", or "ready" once
/// an open order can be delivered) and takes a tap; sent home it walks out and is forgotten. Its id is kept in the
/// preference "delivery_quest_character_id" while it stands in the shop.
/// </summary>
public sealed class DeliveryCharacterPlacement : IDeliveryCharacterStage
{
    /// <summary>Where the character waits, on the reference screen.</summary>
    public static readonly Vector2 WaitingSpot = new(400, 600);
    public static readonly Vector2 FigureSize = new(220, 330);
    private const float EntranceOffsetX = -560f;
    private const float WalkSecs = 1.4f;

    private readonly GameObject _parent;
    private GameObject? _figure;
    private KSButton? _button;
    private GameObject? _bubble;
    private Image? _bubbleFace;
    private TextLabel? _bubbleLabel;
    private bool _isLeaving;
    private bool _allDelivered;

    public DeliveryCharacterPlacement(GameObject parent) => _parent = parent ?? throw new ArgumentNullException(nameof(parent));

    public Action<DisplayDeliveryQuestDialogArgs>? OnTapped { get; set; }

    public Action? OnReachedWaitingPoint { get; set; }

    /// <summary>The figure's tap area while it stands in the shop (for tests and the tutorial's pointer).</summary>
    public KSButton? Button => _figure is not null && EngineObject.IsAlive(_figure) ? _button : null;

    public int ShownCharacterId { get; private set; }

    /// <summary>The key its bubble shows ("waiting" or "ready"); none while no figure stands.</summary>
    public string? BubbleKey => _bubbleLabel?.Key;

    public int StoredCharacterId => LocalDataWrapper.GetInt(PrefsKey.DeliveryQuestCharacterIdKey, 0);

    public void ForgetStoredCharacter() => LocalDataWrapper.SetInt(PrefsKey.DeliveryQuestCharacterIdKey, 0);

    /// <summary>The customer draw by weight among the customers the shop's level has unlocked.</summary>
    public int DrawNewCharacterId()
    {
        var master = MasterData.Instance;
        var level = UserDatas.UserData.Instance?.user?.shop_level ?? 1;
        var customers = master?.customerList.Where(c => c.unlock_shop_level <= level && c.customer_weight > 0).ToList() ?? [];
        if (customers.Count == 0)
        {
            return master?.customerList.FirstOrDefault()?.character_id ?? 0;
        }
        var roll = Random.Shared.Next(customers.Sum(c => c.customer_weight));
        foreach (var customer in customers)
        {
            if (roll < customer.customer_weight) return customer.character_id;
            roll -= customer.customer_weight;
        }
        return customers[^1].character_id;
    }

    public Vector2 RewardFlightStart => new(WaitingSpot.X - HomeView.BoothOrigin.X, HomeView.BoothOrigin.Y - (WaitingSpot.Y - FigureSize.Y / 2f));

    public void Appear(bool isEntering, int characterId)
    {
        Remove();
        ShownCharacterId = characterId;
        LocalDataWrapper.SetInt(PrefsKey.DeliveryQuestCharacterIdKey, characterId);
        _isLeaving = false;
        _allDelivered = false;
        var figure = Ui.Rect(_parent, "DeliveryCharacter", WaitingSpot, FigureSize);
        _figure = figure;
        var skeleton = Ui.Rect(figure, "Figure", new Vector2(FigureSize.X / 2f, FigureSize.Y - 10), new Vector2(FigureSize.X, 20));
        var character = skeleton.AddComponent<SkeletonCharacter>();
        character.SkeletonGraphic = skeleton.AddComponent<SkeletonGraphic>();
        character.CanvasGroup = skeleton.AddComponent<CanvasGroup>();
        character.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        character.SkeletonGraphic.Scale = 0.6f;
        character.SetSkeletonGraphicOnce(characterId);
        character.PlayAnimationLoop(isEntering ? "walk" : "idle");

        var tap = Ui.Stretched(figure, "Tap");
        Ui.Image(tap, new Color(1, 1, 1, 0f));
        _button = tap.AddComponent<KSButton>();
        _button.OnClick.AddListener(() =>
        {
            if (_isLeaving) return;
            // Once every order is delivered the visit goes on to leaving; otherwise the character waits again.
            OnTapped?.Invoke(new DisplayDeliveryQuestDialogArgs(characterId, () =>
            {
                if (_allDelivered) SendHome();
            }));
        });

        _bubble = Ui.Rect(figure, "Bubble", new Vector2(FigureSize.X / 2f, -30), new Vector2(200, 64));
        _bubbleFace = Ui.Panel(_bubble, Color.White, raycastTarget: false);
        var bubbleText = Ui.TextLabel(_bubble, "delivery_quest_bubble_waiting", Theme.FontSize.Small, Theme.Ink);
        bubbleText.Bold = true;
        _bubbleLabel = bubbleText.GetComponent<TextLabel>();

        if (isEntering)
        {
            var rect = figure.Transform;
            var x = rect.AnchoredPosition.X;
            rect.AnchoredPosition = rect.AnchoredPosition with { X = x + EntranceOffsetX };
            _bubble.SetActive(false);
            Tweens.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, WalkSecs)
                .OnComplete(() =>
                {
                    character.PlayAnimationLoop("idle");
                    _bubble?.SetActive(true);
                    OnReachedWaitingPoint?.Invoke();
                })
                .SetLink(figure);
        }
        else
        {
            OnReachedWaitingPoint?.Invoke();
        }
    }

    public void SetDeliverable(bool canDeliver)
    {
        if (_bubble is null || !EngineObject.IsAlive(_bubble)) return;
        // Kept by reference: while the figure walks in its bubble is hidden, and a search would skip it.
        if (_bubbleLabel is not null) _bubbleLabel.Key = canDeliver ? "delivery_quest_bubble_ready" : "delivery_quest_bubble_waiting";
        if (_bubbleFace is not null) _bubbleFace.Color = canDeliver ? Color.FromHex("#FFE27A") : Color.White;
    }

    public void SetAllDelivered()
    {
        if (_bubble is not null && EngineObject.IsAlive(_bubble)) _bubble.SetActive(false);
        _isLeaving = true;
        _allDelivered = true;
    }

    /// <summary>Walks out to the left and is forgotten.</summary>
    public void SendHome()
    {
        if (_figure is not { } figure || !EngineObject.IsAlive(figure))
        {
            ForgetStoredCharacter();
            return;
        }
        _isLeaving = true;
        if (_bubble is not null && EngineObject.IsAlive(_bubble)) _bubble.SetActive(false);
        figure.GetComponentInChildren<SkeletonCharacter>()?.PlayAnimationLoop("walk");
        var rect = figure.Transform;
        Tweens.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v },
                rect.AnchoredPosition.X + EntranceOffsetX, WalkSecs)
            .OnComplete(() =>
            {
                ForgetStoredCharacter();
                Remove();
            })
            .SetLink(figure);
    }

    private void Remove()
    {
        if (_figure is not null && EngineObject.IsAlive(_figure)) EngineObject.Destroy(_figure);
        _figure = null;
        _bubble = null;
        _bubbleFace = null;
        _bubbleLabel = null;
        _button = null;
        ShownCharacterId = 0;
    }
}
