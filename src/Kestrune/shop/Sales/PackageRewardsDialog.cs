using System.Text;

namespace Kestrune.PackageSaleWindow;

/// <summary>The contents of a bought package in the game's message dialog, one reward a line; its OK closes it.</summary>
public static class PackageRewardsDialog
{
    public static void Show(IReadOnlyList<AcquiredItemInfo> items, string title, Action? onClose)
    {
        var body = new StringBuilder();
        foreach (var item in items)
        {
            if (body.Length > 0) body.Append('\n');
            body.Append(PackageSaleItemNames.NameOf(item)).Append("  ").Append(PackageSaleItemNames.CountText(item));
        }
        Model.DisplaySimpleDialog(title, body.ToString(), [CommonDialogButtonData.Ok(onClickCallback: onClose)], displayReturnButton: false);
    }
}
