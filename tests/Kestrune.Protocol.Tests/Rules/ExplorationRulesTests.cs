using Kestrune.Masterdata;

namespace Kestrune.Protocol.Tests.Rules;

public sealed class ExplorationRulesTests
{
    private static readonly TimeSpan Hour = TimeSpan.FromMinutes(60);

    [Theory]
    // 4 segments over 60 minutes: act k from k segments of elapsed time on, act 1 also in the first
    [InlineData(0, 1)]
    [InlineData(29 * 60 + 59, 1)]
    [InlineData(30 * 60, 2)]
    [InlineData(45 * 60, 3)]
    [InlineData(59 * 60, 3)]
    [InlineData(60 * 60, 4)]
    // the server's duration is the longer one: elapsed is negative and the act stays 1
    [InlineData(-300, 1)]
    public void Act_number_follows_elapsed_segments(int elapsedSeconds, int expected) =>
        Assert.Equal(expected, ExplorationRules.ActNumber(Hour, Hour - TimeSpan.FromSeconds(elapsedSeconds), 4));

    [Theory]
    [InlineData(0, ExplorationGrade.Poor)]
    [InlineData(1, ExplorationGrade.Ok)]
    [InlineData(2, ExplorationGrade.Good)]
    [InlineData(5, ExplorationGrade.Good)]
    public void Grade_counts_rare_acts(int rare, ExplorationGrade expected) => Assert.Equal(expected, ExplorationRules.Grade(rare));

    [Theory]
    // 60 minutes, 10 base gems
    [InlineData(30 * 60, 3600, 5)]
    [InlineData(31 * 60 + 1, 3600, 6)]   // ceil(5.17)
    [InlineData(1, 3600, 1)]
    [InlineData(0, 3600, 0)]
    [InlineData(-20, 3600, 0)]
    // a shorter (decorated) duration makes the same remaining time dearer
    [InlineData(30 * 60, 2700, 7)]
    // but never dearer than the whole base price, when more is left than the decorated duration
    [InlineData(60 * 60, 2700, 10)]
    public void Instant_price_is_the_remaining_share_of_the_base_gems(int remaining, int duration, int expected) =>
        Assert.Equal(expected, Math.Max(0, ExplorationRules.InstantCompleteGems(1_000_000 + remaining, 1_000_000, duration, 10)));

    [Theory]
    [InlineData(2700, 2700, 10)]
    [InlineData(1234.5, 2700, 10)]
    [InlineData(60 * 60, 2700, 10)] // dearer than the base until the time left falls under the duration
    [InlineData(810, 2700, 10)] // on a share's very moment
    [InlineData(0.5, 2700, 10)]
    [InlineData(100, 0, 10)] // no duration: the whole base until the end
    [InlineData(0, 2700, 10)]
    public void The_instant_price_next_falls_where_the_rule_says(double remaining, int duration, int baseGems)
    {
        const double complete = 1_000_000;
        var now = complete - remaining;
        var before = ExplorationRules.InstantCompleteGems(complete, now, duration, baseGems);
        if (ExplorationRules.InstantCompleteGemsChangeAt(complete, now, duration, baseGems) is not { } at)
        {
            Assert.Equal(0, Math.Max(0, before));
            return;
        }
        Assert.InRange(at, now + 1e-9, complete);
        Assert.All(new[] { 0.25, 0.5, 0.999 }, share => Assert.Equal(before, ExplorationRules.InstantCompleteGems(complete, now + (at - now) * share, duration, baseGems)));
        Assert.True(ExplorationRules.InstantCompleteGems(complete, at + 1e-6, duration, baseGems) < before);
    }

    [Theory]
    [InlineData(301, true)]
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void A_video_needs_the_configured_time_left(int remaining, bool expected) =>
        Assert.Equal(expected, ExplorationRules.IsEnoughTimeForVideo(1000 + remaining, 1000, 300));

    private static DecoItem LessTime(int id, int target, int raw) => new()
    {
        decoitem_id = id, decoitem_category = DecorationItemCategory.SmallDecoItem, decoitem_effect_type = DecorationEffectType.ExplorationLessTime,
        decoitem_effect_type_column1 = target, decoitem_effect_type_column2 = raw, display_flag = true,
    };

    [Theory]
    // the general (-1) 10 % and the Lake's 15 % both count, once: 60 minutes become 45
    [InlineData(1, 2700)]
    // another location only gets the general 10 %
    [InlineData(2, 3240)]
    public void Duration_is_shortened_once_by_the_general_and_the_location_effect(int location, int expected)
    {
        var table = new EffectTable(DecorationEffectRules.CalculateDecoItemEffects([LessTime(1, -1, 1000), LessTime(2, 1, 1500)]));
        Assert.Equal(expected, ExplorationRules.DurationSeconds(table, new Exploration { exploration_id = location, exploration_minute = 60 }));
    }

    [Fact]
    public void Explorer_maximum_is_that_of_the_highest_open_level()
    {
        var levels = new[]
        {
            new ExplorationLevel { exploration_level = 1, exploration_max = 1, default_flag = true },
            new ExplorationLevel { exploration_level = 3, exploration_max = 5, unlock_event_id = 9 },
            new ExplorationLevel { exploration_level = 2, exploration_max = 2, unlock_event_id = 3 },
        };
        Assert.Equal(1, ExplorationRules.MaxExplorers(levels, new HashSet<int>()));
        Assert.Equal(2, ExplorationRules.MaxExplorers(levels, new HashSet<int> { 3 }));
        Assert.Equal(5, ExplorationRules.MaxExplorers(levels, new HashSet<int> { 3, 9 }));
        Assert.Throws<InvalidOperationException>(() => ExplorationRules.MaxExplorers(levels[1..], new HashSet<int>()));
    }
}
