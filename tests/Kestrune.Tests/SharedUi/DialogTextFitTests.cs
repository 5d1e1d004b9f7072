using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.Sandbox;
using Kestrune.UserDatas;

namespace Kestrune.Tests.SharedUi;

/// <summary>In both languages every common dialog's button shows its words on its face, inside its raised edge (the
/// shelf editor's "Fill Automatically" took two lines down onto the button's bottom edge).</summary>
[Collection(GameDataCollection.Name)]
public sealed class DialogTextFitTests : IDisposable
{
    private readonly GameHost _shell = new();

    public void Dispose()
    {
        _shell.Dispose();
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
    }

    public static TheoryData<LanguageType, string> Kinds()
    {
        var data = new TheoryData<LanguageType, string>();
        foreach (var language in new[] { LanguageType.English, LanguageType.Japanese })
        {
            foreach (var (title, _) in SharedUiPages.DialogKinds) data.Add(language, title);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryDialogButtonsWordsLieOnItsFace(LanguageType language, string kind)
    {
        GameDataHooks.DeviceLanguage = () => language;
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
        SharedUiPages.EnsureSampleData();
        SharedUiPages.DialogKinds.Single(k => k.Title == kind).Open();
        _shell.Host.Step(1.5f);
        var buttons = EngineObject.FindObjectsOfType<CommonDialogButtonView>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        var cut = new List<string>();
        foreach (var button in buttons)
        {
            var text = button.Label!;
            if (text.Value.Length == 0) continue;
            var face = button.RectTransform.WorldRect;
            var box = text.RectTransform.WorldRect;
            // The raised panel's edges: the words keep clear of them, as on the kit's buttons.
            if (box.XMin < face.XMin + 8f || box.XMax > face.XMax - 8f || box.YMin < face.YMin + 4f || box.YMax > face.YMax - 4f)
                cut.Add($"\"{text.Value}\": its box {box} reaches the edge of {face}");
            var size = text.RectTransform.Rect;
            if (text.GetPreferredHeight(size.Width) > size.Height + 1f || text.Value.Split(' ').Any(w => text.MeasureLineWidth(w) > size.Width + 1f))
                cut.Add($"\"{text.Value}\" at {text.FontSize} does not fit {size.Width}x{size.Height}");
            // The words above and under a button (a video offer's tries and bonus) fit their boxes.
            foreach (var extra in new[] { button.BubbleText, button.BottomText, button.TopRibbonText })
            {
                if (extra is null || !extra.GameObject.ActiveInHierarchy || extra.Value.Length == 0) continue;
                var room = extra.RectTransform.Rect;
                if (extra.Wrap ? extra.GetPreferredHeight(room.Width) > room.Height + 1f : extra.GetPreferredWidth() > room.Width + 1f)
                    cut.Add($"\"{extra.Value}\" at {extra.FontSize} does not fit {room.Width}x{room.Height}");
            }
            // The words under a button stay on the dialog's panel, clear of its edge; they hung over its foot onto the dim.
            if (button.BottomText is { } bottom && bottom.GameObject.ActiveInHierarchy
                && button.GetComponentInParent<CommonDialogPrefabBaseView>()?.Transform.Find("HeaderAndBody") is { } panel)
            {
                var words = bottom.RectTransform.WorldRect;
                var paper = panel.WorldRect;
                var wordsHeight = bottom.GetPreferredHeight(words.Width);
                var foot = words.Center.Y + wordsHeight / 2f;
                if (foot > paper.YMax - 8f || words.XMin < paper.XMin || words.XMax > paper.XMax)
                    cut.Add($"\"{bottom.Value}\" under its button reaches past the panel {paper} (its foot at {foot})");
            }
        }
        _shell.Screenshot($"dialog-fit-{language}-{kind.Replace(' ', '-')}");
        Assert.True(cut.Count == 0, string.Join("\n", cut));
    }
}
