/*
 * Names the layouts an unlock dialog can take: grid, scroll or banner.
 */
namespace Kestrune;

public enum UnlockDialogLayout
{
    Grid,
    Scroll,
    Banner,
}
