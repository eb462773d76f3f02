/*
 * Adds the product type of a furniture piece as a public field.
 */
namespace Rackside.Game;

public partial class Storage
{
    public ClotheDataType productType;
}
