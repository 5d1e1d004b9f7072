/*
 * Holds the rows that bind stories to places, the steps a story runs, and the name, colour, sound
 * and review tables beside them. Event stands in Kestrune.MasterDatas and the other rows in
 * Kestrune.Masterdata, so code that uses both needs both namespaces, as MasterDataTables does. The
 * rows are plain data except for three read-only properties, computed from the columns at each
 * read and kept out of the JSON.
 */
using System.Text.Json.Serialization;
using Kestrune.Masterdata;

namespace Kestrune.MasterDatas
{
    /// <summary>Binds a story to the place where it may start.</summary>
    public sealed class Event
    {
        /// <summary>
        /// FindEvent walks the list and returns the first row with this id, so a repeated id hides
        /// the later rows.
        /// </summary>
        public int event_id { get; set; }
        public int story_id { get; set; }
        public EventPlace event_place { get; set; }
        public int event_place_target { get; set; }
        public int event_character { get; set; }
        /// <summary>
        /// The category, id and number columns form one group, repeated with the suffixes 1 to 3.
        /// </summary>
        public RequiredCategory required_category1 { get; set; }
        public int required_id1 { get; set; }
        public int required_number1 { get; set; }
        public RequiredCategory required_category2 { get; set; }
        public int required_id2 { get; set; }
        public int required_number2 { get; set; }
        public RequiredCategory required_category3 { get; set; }
        public int required_id3 { get; set; }
        public int required_number3 { get; set; }
        /// <summary>Chance in ten-thousandths that the event starts when all else holds.</summary>
        public int start_rate { get; set; }

        /// <summary>Stories that play as a scene opens, rather than after an action in it.</summary>
        [JsonIgnore]
        public bool IsOnSceneEnterTypeStory => event_place is EventPlace.HomeOpen or EventPlace.TownOpen
            or EventPlace.MarketOpen or EventPlace.DecorationShopOpen or EventPlace.QuestOpen
            or EventPlace.AlchemyOpen or EventPlace.AlchemyOpenItemList or EventPlace.AlchemyOpenStorage
            or EventPlace.ExplorationOpen;
    }
}

namespace Kestrune.Masterdata
{
    /// <summary>One step of a story; a story runs its steps in ascending id.</summary>
    public sealed class Story
    {
        public int id { get; set; }
        public int story_id { get; set; }
        public StoryProcess process { get; set; }
        public int process_arg1 { get; set; }
        public int process_arg2 { get; set; }
        public int process_arg3 { get; set; }
        public int process_arg4 { get; set; }
        public int process_arg5 { get; set; }
        public int process_arg6 { get; set; }
        public bool is_parallel { get; set; }
    }

    public sealed class StoryCharacterName
    {
        public string chara_name { get; set; } = "";
        public int chara_id { get; set; }
    }

    public sealed class StoryColor
    {
        public int color_id { get; set; }
        public string color_name { get; set; } = "";
        /// <summary>
        /// The three channels must lie in 0 to 255 for ColorHexadecimal to give six digits. X2 pads
        /// but never cuts: 255, 128, 0 gives "#FF8000", while a channel of 256 would add three
        /// digits, "100".
        /// </summary>
        public int color_r { get; set; }
        public int color_g { get; set; }
        public int color_b { get; set; }

        /// <summary>"#RRGGBB" in upper-case hexadecimal.</summary>
        [JsonIgnore] public string ColorHexadecimal => $"#{color_r:X2}{color_g:X2}{color_b:X2}";
    }

    public sealed class StoryEmotionName
    {
        public string emotion_name { get; set; } = "";
        public int emotion_id { get; set; }
    }

    public sealed class AudioClip
    {
        /// <summary>
        /// ResourceName puts this before clip_name, so "bell" becomes "audioclip_bell". Resource
        /// names must change with it, and since a const is copied into assemblies that use it,
        /// those need rebuilding too.
        /// </summary>
        public const string ResourcePrefix = "audioclip_";

        public int clip_id { get; set; }
        /// <summary>
        /// Left empty, it makes ResourceName the bare prefix.
        /// </summary>
        public string clip_name { get; set; } = "";

        /// <summary>Name of the sound resource loaded for the clip.</summary>
        [JsonIgnore] public string ResourceName => ResourcePrefix + clip_name;
    }

    public sealed class StoryReview
    {
        public int id { get; set; }
        public int category { get; set; }
        public int sub_category { get; set; }
        public int event_id { get; set; }
    }

    public sealed class StoryConfig
    {
        public int game_end_story_id { get; set; }
    }

    public sealed class RateAppEvent
    {
        public int id { get; set; }
        public int event_id { get; set; }
    }
}
