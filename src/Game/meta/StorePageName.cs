/*
 * Numbers the store's pages; a product's integer page is cast to these values.
 */
namespace Glintwhistle.Game.Meta;

public enum StorePageName
{
    Page1 = 0,
    Page2 = 1,
}
