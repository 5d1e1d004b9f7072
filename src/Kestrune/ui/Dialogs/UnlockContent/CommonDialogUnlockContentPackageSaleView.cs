using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>A package sale: its title, then its footer banner when one can be loaded.</summary>
public sealed class CommonDialogUnlockContentPackageSaleView : CommonDialogUnlockContentIconBaseView
{
    /// <summary>Loads a package's footer banner; the gem shop's remote images plug in here.</summary>
    public static Func<int, Task<Sprite?>> LoadFooterBannerAsync { get; set; } = _ => Task.FromResult<Sprite?>(null);

    [ResetOnRun]
    private static void ResetRunState() => LoadFooterBannerAsync = _ => Task.FromResult<Sprite?>(null);

    public override void Init(IUnlockableContent content)
    {
        var id = content.UnlockableId;
        SetName(Store?.GetPackageSaleTitle(id) ?? $"package_sale_title_{id}");
        LoadBannerAsync(id).LogExceptionsFromTaskAsync();
    }

    private async Task LoadBannerAsync(int id)
    {
        var banner = await LoadFooterBannerAsync(id);
        // A banner that cannot be loaded leaves the picture as it was.
        if (banner is not null && EngineObject.IsAlive(Icon))
        {
            Icon!.Sprite = banner;
        }
    }
}
