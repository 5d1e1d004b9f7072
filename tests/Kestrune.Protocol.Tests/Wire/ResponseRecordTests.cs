/*
 * Checks how server answers are read from JSON and what the client derives from them. One theory
 * finds the concrete response types by reflection and passes the same envelope through each; the
 * others cover single rules, such as the ranking of response states, empty unlock blocks, absent
 * members and refused null entries. Language, item ownership and player data live in static state,
 * which some tests set before reading and Dispose puts back after each test.
 */
using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.UserDatas;

namespace Kestrune.Protocol.Tests.Wire;

/// <summary>
/// Shares a collection with the request tests, so xUnit does not run the two classes at the same
/// time while they change static state.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ResponseRecordTests : IDisposable
{
    /// <summary>
    /// Runs after each test case, failed ones included. The player data has to be cleared as well,
    /// or the items stored by the ownership test would count as owned in later tests.
    /// </summary>
    public void Dispose()
    {
        CommonParams.DeviceLanguageProvider = () => LanguageType.English;
        ExplorationCompleteResponse.IsOwnedProvider = ExplorationCompleteResponse.DefaultIsOwned;
        UserData.ResetInstance();
    }

    /// <summary>
    /// The rows come from the assembly, so a new concrete response joins the envelope theory
    /// without an edit here.
    /// </summary>
    public static TheoryData<Type> ResponseTypes()
    {
        var data = new TheoryData<Type>();
        foreach (var type in typeof(BaseResponse).Assembly.GetTypes()
                     .Where(t => !t.IsAbstract && typeof(BaseResponse).IsAssignableFrom(t)))
        {
            data.Add(type);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ResponseTypes))]
    public void Every_response_reads_an_envelope_and_writes_without_client_members(Type type)
    {
        // The member "extra" belongs to no envelope field shown here, so the read also proves that
        // unknown members are tolerated and do not raise an error.
        var read = (BaseResponse)KestruneJson.Deserialize(
            "{\"common_param\":{\"status\":1002001,\"requested_at\":1700000000.5,\"masterdata_updated_at\":3},\"extra\":true}", type);

        Assert.Equal(1002001, read.common_param!.status);
        Assert.Equal(1700000000.5, read.common_param.requested_at);
        Assert.Null(read.common_param.maintenance_end_at);
        // SetResponseState has not been called, so this is the state a response has right after
        // reading, whatever status the envelope carries.
        Assert.Equal(ApiResponseState.ConnectionError, read.ResponseState);
        var written = KestruneJson.Serialize(read);
        Assert.DoesNotContain("ResponseState", written);
        Assert.DoesNotContain("IsFatalError", written);
        // The quotes around Gold limit the search to that exact name, so members such as free_gold
        // may still be written.
        Assert.DoesNotContain("\"Gold\"", written);
    }

    [Theory]
    [InlineData(ApiResponseState.ConnectionError, true)]
    [InlineData(ApiResponseState.ApiError, true)]
    [InlineData(ApiResponseState.Maintenance, true)]
    [InlineData(ApiResponseState.AppUpdateNeeded, true)]
    [InlineData(ApiResponseState.UserDataNotFound, true)]
    [InlineData(ApiResponseState.MasterdataOrLocalizationUpdateNeeded, false)]
    [InlineData(ApiResponseState.DateChanged, false)]
    [InlineData(ApiResponseState.StateOk, false)]
    public void Fatal_is_every_state_below_the_data_refresh(ApiResponseState state, bool fatal)
    {
        // The state is set by hand here, and IsFatalError follows from it. In the rows, the five
        // states from ConnectionError to UserDataNotFound are fatal, while a needed data refresh,
        // a changed date and StateOk are not.
        var response = new UsersDeleteResponse();
        response.SetResponseState(state);
        Assert.Equal(fatal, response.IsFatalError);
        Assert.Equal(state, response.ResponseState);
    }

    [Fact]
    public void The_more_critical_answer_has_the_lower_state()
    {
        // ApiError ranks below Maintenance and so counts as more critical, and the comparison is
        // checked in both directions. Against null a response is the more critical one, so a
        // search for the worst answer can start with null.
        var maintenance = new UsersDeleteResponse();
        maintenance.SetResponseState(ApiResponseState.Maintenance);
        var apiError = new UsersDeleteResponse();
        apiError.SetResponseState(ApiResponseState.ApiError);

        Assert.False(maintenance.IsMoreCriticalThan(apiError));
        Assert.True(apiError.IsMoreCriticalThan(maintenance));
        Assert.True(maintenance.IsMoreCriticalThan(null));
    }

    [Theory]
    [InlineData("{}", true)]
    [InlineData("{\"unlock_recipe_ids\":[]}", true)]
    [InlineData("{\"unlock_recipe_ids\":null,\"unlock_market_lineups\":[]}", true)]
    [InlineData("{\"unlock_recipe_ids\":[3]}", false)]
    [InlineData("{\"unlock_quest_ids\":[3]}", false)]
    [InlineData("{\"unlock_exploration_ids\":[3]}", false)]
    [InlineData("{\"unlock_market_ids\":[3]}", false)]
    [InlineData("{\"unlock_market_lineups\":[{\"market_id\":1,\"item_id\":5}]}", false)]
    [InlineData("{\"expanded_exploration_ids\":[3]}", false)]
    [InlineData("{\"unlock_package_sale_ids\":[3]}", false)]
    public void An_unlock_block_is_empty_only_without_elements(string json, bool empty)
    {
        // Missing, null and empty lists count the same, as the first three rows show. A single
        // element in one list is enough to make the block non-empty, and the remaining rows try
        // the lists one at a time.
        Assert.Equal(empty, KestruneJson.Deserialize<UnlockedContent>(json).IsEmpty());
    }

    [Theory]
    [InlineData(LanguageType.English, 20)]
    [InlineData(LanguageType.Japanese, 10)]
    public void The_text_stamp_follows_the_device_language(LanguageType language, int expected)
    {
        // The provider is set before the property is read. Both stamps are in the JSON, so the
        // result shows the choice: English gives 20 and Japanese gives 10.
        CommonParams.DeviceLanguageProvider = () => language;
        var param = KestruneJson.Deserialize<CommonParams>("{\"localization_jp_updated_at\":10,\"localization_en_updated_at\":20}");
        Assert.Equal(expected, param.LocalizationUpdatedAt);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"unlock\":null}")]
    public void A_delivery_answer_without_unlock_offers_an_empty_block(string json)
    {
        // A missing unlock and an explicit null are separate cases for a serializer, as null could
        // overwrite a default. Both must end in an empty block, so callers can ask IsEmpty without
        // a null check.
        var response = KestruneJson.Deserialize<DeliveryQuestDeliverItemResponse>(json);
        Assert.NotNull(response.unlock);
        Assert.True(response.unlock!.IsEmpty());
    }

    [Fact]
    public void Optional_members_stay_absent_rather_than_zero()
    {
        var list = KestruneJson.Deserialize<PresentListResponse>(
            "{\"presents\":[{\"present_id\":\"a\",\"present_details\":[{\"present_detail_type\":1,\"present_detail_num\":2}],\"present_status\":2}]}");
        var detail = list.presents![0].present_details![0];
        // The detail has no item id in the JSON. Null keeps that apart from an item whose id is 0,
        // which a plain int would not.
        Assert.Null(detail.present_detail_item_id);
        Assert.Equal(PresentListResponse.PresentStatus.Received, list.presents[0].present_status);

        var login = KestruneJson.Deserialize<UserLoginResponse>("{\"user_data\":{}}");
        Assert.Null(login.loginbonuses);
        Assert.NotNull(login.user_data);
    }

    [Theory]
    [InlineData("items")]
    [InlineData("quests")]
    [InlineData("package_sales")]
    public void A_player_state_list_with_a_null_entry_is_refused_when_read(string section)
    {
        // The doubled braces are escapes of the interpolated string; for "items" the text is
        // {"user_data":{"items":[null]}}. The message has to name the section, so that a bad list
        // can be found.
        var e = Assert.Throws<System.Text.Json.JsonException>(() =>
            KestruneJson.Deserialize<UserLoginResponse>($"{{\"user_data\":{{\"{section}\":[null]}}}}"));
        Assert.Contains($"user_data.{section}", e.Message);
    }

    [Fact]
    public void Found_items_know_whether_they_were_owned_before_the_merge()
    {
        // Has to come before the response is read: ownership is judged against this stored player
        // data, which holds item 1001 but not 2002.
        UserData.UpdateUserData(KestruneJson.Deserialize<UserData>("{\"items\":[{\"item_id\":1001,\"item_num\":3}]}"));

        var response = KestruneJson.Deserialize<ExplorationCompleteResponse>(
            "{\"get_items\":[{\"item_id\":1001,\"item_num\":1},{\"item_id\":2002,\"item_num\":1},{\"item_id\":2002,\"item_num\":2}]," +
            "\"user_data\":{\"items\":[{\"item_id\":1001},{\"item_id\":2002}]}}");

        // Item 1001 was owned, so it is not new. Item 2002 is new in both entries, though it
        // appears twice and the answer's own user_data already lists it, because that data has not
        // been merged into the stored state.
        Assert.Equal([false, true, true], response.get_items!.Select(i => i.IsNew));
        Assert.DoesNotContain("IsNew", KestruneJson.Serialize(response));
    }

    [Fact]
    public void Register_sale_amounts_come_from_the_paid_out_members()
    {
        // The variable has the interface type on purpose, so Gold and ShopExp are read as a caller
        // of the container sees them: free_gold 120 becomes Gold 120.
        IRegisterSaleContainer sale = KestruneJson.Deserialize<ShopSaleResponse>("{\"free_gold\":120,\"shop_exp\":7}");
        Assert.Equal((120, 7), (sale.Gold, sale.ShopExp));
        IRegisterSaleContainer instant = KestruneJson.Deserialize<HomeSellOutInstantlyResponse>("{\"free_gold\":5,\"shop_exp\":1}");
        Assert.Equal((5, 1), (instant.Gold, instant.ShopExp));
    }
}
