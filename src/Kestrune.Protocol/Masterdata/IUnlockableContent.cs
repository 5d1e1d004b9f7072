using System.Text.Json.Serialization;

namespace Kestrune.Masterdata;

/// <summary>Content that a server answer can announce as unlocked.</summary>
public interface IUnlockableContent
{
    int UnlockableId { get; }
}

/// <summary>Unlocked content known only by its id (markets, locations, features, sales...).</summary>
public sealed class UnlockableIdContainer : IUnlockableContent
{
    public UnlockableIdContainer(int id) => UnlockableId = id;

    public int UnlockableId { get; set; }

    public override string ToString() => $"UnlockableIdContainer({UnlockableId})";
}

/// <summary>Fixed-point helpers: master-data integers that carry fractions hold ten-thousandths.</summary>
public static class FixedPoint
{
    public const float TenThousandths = 10000f;

    public static float FromTenThousandths(int value) => value / TenThousandths;
}

/// <summary>Where the row classes report data faults; the game points these at its own log.</summary>
public static class MasterdataLog
{
    public static Action<string> Error { get; set; } = message => Console.Error.WriteLine(message);

    public static Action<string> Debug { get; set; } = _ => { };
}
