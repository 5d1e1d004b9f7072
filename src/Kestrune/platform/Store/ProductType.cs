/*
 * Gives the kind that StoreConfiguration.AddProduct records beside each product id.
 */
namespace Kestrune.Platform;

public enum ProductType
{
    Consumable = 0,
}
