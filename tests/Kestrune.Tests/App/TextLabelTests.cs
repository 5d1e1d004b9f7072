/*
 * Checks how a label's font size follows its box and how its key becomes text. The constructor
 * puts a small text store in the global Localization.Instance, LabelIn then builds a label that
 * reads from it and runs a frame, and the tests inspect the resulting Text. Dispose clears the
 * global store before it shuts the host down, so no later test reads these entries.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune.Tests.App;

/// <summary>The kit's keyed label: it shrinks a text too long for its box, no further than its floor, and grows back.</summary>
public sealed class TextLabelTests : IDisposable
{
    private readonly GameHost _shell = new();

    public TextLabelTests() =>
        Localization.Instance = new Localization(new LocalizationJson
        {
            updatedAt = 1,
            localizationDataList =
            [
                new LocalizationEntry { key = "short", value = "Back" },
                new LocalizationEntry { key = "long", value = "Redownload all the game data" },
                new LocalizationEntry { key = "endless", value = new string('W', 200) },
                new LocalizationEntry { key = "count", value = "{0} left" },
            ],
        });

    public void Dispose()
    {
        Localization.Instance = null;
        _shell.Dispose();
    }

    private Text LabelIn(Vector2 box, string key, bool wrap = false)
    {
        var canvas = Ui.Canvas("Labels", 10);
        var area = Ui.Rect(canvas, "Box", new Vector2(540f, 960f), box);
        var text = Ui.TextLabel(area, key, 40f, Theme.Ink, wrap: wrap);
        text.Bold = true;
        // The font size is judged only after a frame has run, so a test that swaps the key has to
        // step once more before it reads the size.
        _shell.Host.StepFrames(1);
        return text;
    }

    [Fact]
    public void ALongTextShrinksToFitAndAShortOneKeepsItsSize()
    {
        var text = LabelIn(new Vector2(500f, 60f), "long");
        Assert.True(text.FontSize < 40f);
        // The half unit above the box's width of 500 allows for rounding in the measured width.
        Assert.True(text.PreferredWidth <= 500.5f, $"{text.PreferredWidth} wide at {text.FontSize}");

        text.GetComponent<TextLabel>()!.Key = "short";
        _shell.Host.StepFrames(1);
        Assert.Equal("Back", text.Value);
        Assert.Equal(40f, text.FontSize);
    }

    [Fact]
    public void ATextThatCannotFitStopsAtTheFloor()
    {
        var text = LabelIn(new Vector2(300f, 60f), "endless");
        // Two hundred W's are far too wide for 300 units, so the size ends at exactly 40 times the
        // floor scale.
        Assert.Equal(40f * TextLabel.DefaultMinFontScale, text.FontSize, 3);
    }

    [Fact]
    public void AFormattedLabelFillsItsPlaceholdersAndAMissingKeyShowsItself()
    {
        var count = LabelIn(new Vector2(600f, 80f), "count");
        count.GetComponent<TextLabel>()!.SetArgs(3);
        Assert.Equal("3 left", count.Value);
        var missing = LabelIn(new Vector2(600f, 80f), "no_such_key");
        Assert.Equal("no_such_key", missing.Value);
    }
}
