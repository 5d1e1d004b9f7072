using Kestrune.Api.ResponseSchema;

namespace Kestrune.Home;

/// <summary>From the order dialog after the last delivery: the answer, and the tap block the home's reward display releases.</summary>
public sealed record DeliveryQuestDeliverItemArgs(DeliveryQuestDeliverItemResponse DeliverItemApiResponse, IDisposable ReceiveRewardAnimationTapBlockScope);
