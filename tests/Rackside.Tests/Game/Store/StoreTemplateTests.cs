/*
 * Checks that the started game can load a template for each product and furniture piece in the
 * default catalogue, and that the template agrees with its catalogue record. Each test starts its
 * own game world first, because that start registers the content Resources.Load looks up, then
 * walks the catalogue and loads by folder plus kind. The first mismatch ends the test, so later
 * entries go unchecked in that run.
 */
using Rackside.Engine;
using Rackside.Game;
using Rackside.Game.Content;

namespace Rackside.Tests.Game.Store;

[Collection(WorldCollection.Name)]
public class StoreTemplateTests
{
    [Fact]
    public void Every_catalogue_product_has_a_template_with_its_record_and_parts()
    {
        using var host = TestWorld.Game();
        foreach (var p in Catalog.Default.Products)
        {
            var data = Resources.Load<ClotheData>(ProductTemplates.Folder + p.Kind);
            Assert.NotNull(data);
            Assert.Equal(p.Kind, data!.ClotheDataType);
            Assert.Equal(p.UnitPrice, data.unit_Price);
            Assert.Equal(p.Name, data.Name);
            Assert.Equal(p.Gender, data.genderType);
            Assert.Equal(p.WearClass, data.wearType);
            Assert.Equal(p.IsShoes, data.wearType == ClotheWearType.Shoes);
            // Ties the shoe flag to the enum's numeric values, both ends included: 85 and 114 must
            // be shoes, 84 and 115 must not. Renumbering ClotheDataType can break this.
            Assert.Equal((int)data.ClotheDataType is >= 85 and <= 114, p.IsShoes);
            Assert.NotNull(data.icon);
            Assert.NotNull(data.brand);
            Assert.NotNull(data.gender);
            Assert.NotNull(data.pickable);
            Assert.NotNull(data.GetComponent<Throwable>());
            Assert.NotNull(data.GetComponent<Rigidbody>());
            Assert.NotNull(data.GetComponent<BoxCollider>());
            Assert.Equal("PackMesh", data.packMesh!.name);
            Assert.Equal("HangerMesh", data.hangerMesh!.name);
            Assert.True(data.hangerMesh.transform.childCount > 0);
        }
    }

    [Fact]
    public void Every_furniture_kind_has_a_movable_piece_with_its_units()
    {
        using var host = TestWorld.Game();
        foreach (var f in Catalog.Default.Furniture)
        {
            var storage = Resources.Load<Storage>(StoreTemplates.FurnitureFolder + f.Kind);
            Assert.NotNull(storage);
            Assert.Equal(f.Kind, storage!.productType);
            Assert.Equal(f.StorageType, storage.storageType);
            Assert.Equal(f.Units, storage.HangerContainers.Count);
            Assert.All(storage.HangerContainers, u => Assert.Equal(f.SlotsPerUnit, u.Points.Count));
            Assert.All(storage.HangerContainers, u => Assert.NotNull(u.infoLabel));
            // All is true on an empty list, so without the count check a piece with no units would
            // pass for a mannequin.
            Assert.Equal(f.IsMannequin, storage.HangerContainers.Count > 0 && storage.HangerContainers.All(u => u.mannequin is not null));
            Assert.Equal(f.StorageType == StorageType.ShoeStand, storage.HangerContainers.Count > 0 && storage.HangerContainers.All(u => u.GetComponent<ShoeDisplay>() is not null));
            var item = storage.GetComponent<StorageItem>()!;
            Assert.NotNull(item.placeDetector);
            Assert.NotNull(item.touchInputObject!.GetComponent<StorageTouchInput>());
            // Decor alone may have no stand points.
            if (f.StorageType != StorageType.Decor) Assert.NotEmpty(storage.standPoints);
        }
    }
}
