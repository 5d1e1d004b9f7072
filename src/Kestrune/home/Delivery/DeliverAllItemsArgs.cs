using Kestrune.Api.ResponseSchema;

namespace Kestrune.Home;

/// <summary>To the home: the last delivery's answer (already merged), the character's way on, and the tap block to
/// dispose once the reward display is done.</summary>
public sealed record DeliverAllItemsArgs(DeliveryQuestDeliverItemResponse ApiResponse, Action? CustomerActionOnItemRequestComplete, IDisposable TapBlocker);
