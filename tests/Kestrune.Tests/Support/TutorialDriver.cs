using Kestrune.Engine;
using Kestrune.Tutorials;

namespace Kestrune.Tests;

/// <summary>
/// Plays the first-run tutorial as a player would: taps each story on, closes each card set and presses whatever the
/// tutorial lets the player press, until a condition holds. It knows nothing of the chapters' order: it answers what
/// is on screen.
/// </summary>
public sealed class TutorialDriver(GameHost game)
{
    /// <summary>Extra moves for screens where the player acts freely (the market, the cauldron, the shelf editor):
    /// each returns true when it did something.</summary>
    public List<Func<GameHost, bool>> FreeMoves { get; } = new();

    private int _ingredient;
    private int _tabShown = -1;
    private bool _atMax;
    private int _table;

    public TutorialDriver(GameHost game, bool defaultMoves) : this(game)
    {
        if (!defaultMoves) return;
        FreeMoves.Add(BuyInMarket);
        FreeMoves.Add(FillCauldron);
        FreeMoves.Add(FillShelves);
        FreeMoves.Add(CloseDialogs);
    }

    /// <summary>The player can act: no tap block, and no guide over the screen unless it is words only (they let taps
    /// through to the screen below).</summary>
    private static bool Free(GameHost game) => !TapBlocker.Instance.IsActive && (!game.IsLoaded(TutorialGuideModel.SceneName)
        || EngineObject.FindObjectOfType<TutorialGuideView>() is { Options: { ButtonDescription: null, UseFullScreenTap: false }, OverlayGroup.BlocksRaycasts: false });

    /// <summary>The market: an offer's icon, the count panel's confirm, the purchase notice.</summary>
    private static bool BuyInMarket(GameHost game)
    {
        if (!Free(game) || EngineObject.FindObjectOfType<MarketView>() is not { } view) return false;
        if (view.PurchaseCompleteDialog is { IsShown: true } done && done.OverlayButton is { } close)
        {
            game.Tap(close);
            return true;
        }
        if (view.CountDialog is { GameObject.ActiveSelf: true } count && count.ConfirmButton is { } confirm)
        {
            game.Tap(confirm);
            return true;
        }
        var offer = view.Grid?.Offers.OfType<MarketOfferBuyWithGold>().FirstOrDefault(o => o.IsPurchasable);
        var cell = offer is null ? null : EngineObject.FindObjectsOfType<MarketItemButtonView>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy && ReferenceEquals(c.Offer, offer));
        if (cell is null) return false;
        game.Tap(cell);
        return true;
    }

    /// <summary>The cauldron: all of one ingredient, then the next element's tab, until the craft can start.</summary>
    private bool FillCauldron(GameHost game)
    {
        if (!Free(game) || EngineObject.FindObjectOfType<Kestrune.Alchemy.AlchemyItemSelectView>() is not { } view) return false;
        if (view.Result is { Root.ActiveInHierarchy: true, Return: { Interactable: true } back })
        {
            // The craft's result: back to the recipes.
            game.Tap(back);
            return true;
        }
        if (view.IsCraftButtonActive) return false;
        if (view.IsCountDialogOpen && view.CountDialog is { ConfirmButton: { } confirm } dialog)
        {
            if (!_atMax && dialog.SetCountToMaxButton is { Interactable: true } max)
            {
                game.Tap(max);
                _atMax = true;
                return true;
            }
            game.Tap(confirm);
            _atMax = false;
            _ingredient++;
            return true;
        }
        var tabs = view.Tabs.Values.Where(t => t.GameObject.ActiveInHierarchy && t.Interactable).ToList();
        if (_ingredient != _tabShown && tabs.Count > 0)
        {
            game.Tap(tabs[_ingredient % tabs.Count]);
            _tabShown = _ingredient;
            return true;
        }
        if (Math.Min(view.ShownIngredients.Count, view.IngredientButtons.Count) == 0) return false;
        game.Tap(view.IngredientButtons[0].Button);
        return true;
    }

    /// <summary>Whatever a step brings along: a level-up popup, unlock dialogs.</summary>
    private static bool CloseDialogs(GameHost game)
    {
        if (!Free(game)) return false;
        if (EngineObject.FindObjectsOfType<LevelUpLayer>().FirstOrDefault(l => l.AnimationObject!.ActiveSelf && l.CloseButton is { GameObject.ActiveInHierarchy: true }) is { } layer)
        {
            game.Tap(layer.CloseButton!);
            return true;
        }
        // The quest board once it points at its way back.
        if (EngineObject.FindObjectOfType<QuestView>() is { BackButtonArrow.GameObject.ActiveInHierarchy: true, ReturnButton: { } back })
        {
            game.Tap(back);
            return true;
        }
        if (EngineObject.FindObjectsOfType<CommonDialogUnlockContentModel>().FirstOrDefault(d => d.IsButtonsActive) is { } unlock)
        {
            unlock.OnClickButton(unlock.ButtonArray![0]);
            return true;
        }
        return false;
    }

    /// <summary>The shelf editor: a shelf, then an owned item onto it, until nothing is left to place.</summary>
    private bool FillShelves(GameHost game)
    {
        if (!Free(game) || EngineObject.FindObjectOfType<Kestrune.Home.HomeShelfEditorView>() is not { } view || view.Tables.Count == 0) return false;
        var cell = view.InventoryCells.FirstOrDefault(c => c.GameObject.ActiveInHierarchy && c.IsInteractable && !c.IsRemoveCell && c.ItemId != 0);
        if (cell is null) return false;
        if (view.SelectedTable < 0)
        {
            game.Tap(view.Tables[_table++ % view.Tables.Count]);
            return true;
        }
        game.Tap(cell);
        return true;
    }

    /// <summary>Looks at the screen before every move (a test's checks of what the player sees).</summary>
    public List<Action<GameHost>> Watchers { get; } = new();

    /// <summary>What the driver did, in order (for a failure's message).</summary>
    public List<string> Moves { get; } = new();

    public void PlayUntil(Func<bool> done, string what, double limitSecs = 120)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSecs);
        while (!done())
        {
            if (DateTime.UtcNow > deadline && game.Screenshot("tutorial-stuck") is not null)
                throw new TimeoutException($"The tutorial did not reach {what}. Scenes: {string.Join(", ", SceneManager.LoadedScenes.Select(s => s.Name))}; " +
                                           $"dialog: {game.Dialog?.TitleText} / {game.Dialog?.Body}; moves: {string.Join(" / ", Moves.TakeLast(15))}; shelves: {string.Join(" ", (Kestrune.UserDatas.UserData.Instance?.shelves ?? []).Select(x => $"{x.shelf_id}:{x.item_id}x{x.stock}@{x.sold_out_at}"))} now {Kestrune.ServerTime.CurrentTimeUtcSecs}; last step: {game.AllLines().LastOrDefault(l => l.StartsWith("Tutorial step", StringComparison.Ordinal))}\n" +
                                           $"Errors:\n{string.Join("\n", game.Lines(LogLevel.Error).TakeLast(10))}\nLog:\n{string.Join("\n", game.AllLines().TakeLast(30))}");
            if (TutorialService.Instance?.Run is { IsFaulted: true } failed)
                throw new InvalidOperationException("The tutorial's run failed.", failed.Exception);
            Step();
        }
    }

    /// <summary>One move, then a little time. Nothing is pressed while the loading curtain covers the screen: a player
    /// sees nothing to press then.</summary>
    public void Step()
    {
        foreach (var watch in Watchers) watch(game);
        // While a call to the server is out, a frame at a time with real time between, as the waits step: steps of
        // 0.2 s in a tight loop ran minutes of game time through a slow answer, and the game's server clock (the
        // answer's time plus half the round trip) went past the signatures' window, so the next call was refused.
        if (PersistentView.Instance.ActiveConnectionCount > 0)
        {
            game.Host.StepFrame();
            Thread.Sleep(1);
            return;
        }
        if (PersistentView.Instance.LoadingTransitionCurtain?.IsCurtainVisible == true)
        {
            game.Host.Step(0.2f);
            return;
        }
        if (TryStory() || TryCards() || TryGuide() || TryFreeMoves())
        {
            game.Host.Step(0.3f);
            return;
        }
        game.Host.Step(0.2f);
    }

    private bool TryStory()
    {
        if (!game.IsLoaded(StoryScene.StorySceneNames.Story)) return false;
        var story = EngineObject.FindObjectOfType<StoryScene.StoryView>();
        if (story is null || !story.ContinueButton.GameObject.ActiveInHierarchy) return false;
        game.Tap(story.ContinueButton);
        Moves.Add("story");
        return true;
    }

    /// <summary>The guide overlay: presses the lifted button, or taps anywhere when the step takes a tap anywhere.</summary>
    private bool TryGuide()
    {
        if (!game.IsLoaded(TutorialGuideModel.SceneName)) return false;
        var guide = EngineObject.FindObjectOfType<TutorialGuideView>();
        if (guide?.Options is not { } options) return false;
        if (options.ButtonDescription is { } lifted && lifted.Button.GameObject.ActiveInHierarchy)
        {
            game.Tap(lifted.Button);
            Moves.Add("guided press " + lifted.Button.GameObject.Name);
            return true;
        }
        if (options.UseFullScreenTap)
        {
            game.Tap(guide.FullScreenButton);
            Moves.Add("guide text " + options.GuideId);
            return true;
        }
        return false;
    }

    /// <summary>A card set: its OK until it closes.</summary>
    private bool TryCards()
    {
        var cards = EngineObject.FindObjectOfType<TutorialCardDialog>();
        var button = cards is null ? null : new[] { cards.NextButton, cards.CloseButton }.FirstOrDefault(b => b.GameObject.ActiveInHierarchy);
        if (button is null) return false;
        game.Tap(button);
        Moves.Add("cards");
        return true;
    }

    private bool TryFreeMoves()
    {
        foreach (var move in FreeMoves)
        {
            if (move(game))
            {
                Moves.Add("free move " + move.Method.Name);
                return true;
            }
        }
        return false;
    }
}
