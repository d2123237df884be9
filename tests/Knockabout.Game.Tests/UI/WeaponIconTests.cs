using Knockabout.Game.Player;
using Knockabout.Game.Shop;
using Knockabout.Game.Tests.Shop;
using Knockabout.Game.UI;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Tests.UI;

public class WeaponIconTests
{
    [Fact]
    public void Pictures_AreAskedForAtStartUp_OnePerCatalogueWeaponFromItsModel()
    {
        using var f = new ShopFixture();
        var engine = f.G.Host.Engine;
        var requests = IconRequests.Of(engine);
        var weapons = f.G.Host.Find<ShopService>()!.Weapons;
        var settings = WeaponSettings.Load(engine.Assets.ContentRoot);

        // before the shop was ever opened, and nothing drew them: all still pending
        Assert.Equal(weapons.Select(w => WeaponPictures.Name(w.Key)), requests.Pending.Select(r => r.SpriteName));
        Assert.All(weapons, w =>
        {
            var request = requests.GetRequest("weapon/" + w.Key)!;
            Assert.Same(settings.Model(w.Key).RightMesh, request.Mesh);
            Assert.Same(WeaponModels.Material, request.Material);
            Assert.Equal(0f, request.Background.A);
        });

        f.OpenShop();
        WeaponPictures.RequestAll(engine);
        Assert.Equal(weapons.Count, requests.Count);
        Assert.All(f.Items, i => Assert.Same(requests.Find(WeaponPictures.Name(i.IconFigure!.Key)), i.IconFigure!.Picture));
    }

    [Fact]
    public void Icon_ShowsItsFigureHeadless_AndThePictureOnceDrawn_TintedAsTheTile()
    {
        using var f = new ShopFixture();
        f.OpenShop();
        var requests = IconRequests.Of(f.G.Host.Engine);
        var bat = f.Items[0].IconFigure!;
        var hammer = f.Items[4].IconFigure!;

        // no renderer: every tile keeps the figure of shapes
        Assert.All(f.Items, i =>
        {
            Assert.False(i.IconFigure!.ShowsPicture);
            Assert.All(i.IconFigure.Parts, p => Assert.True(p.SceneObject.ActiveInHierarchy));
        });

        // what the renderer reports when it has drawn two of them
        requests.Fulfil("weapon/bat");
        requests.Fulfil("weapon/hammer");
        f.G.Host.Step();

        foreach (var icon in new[] { bat, hammer })
        {
            Assert.True(icon.ShowsPicture, icon.Key);
            Assert.True(icon.PictureImage!.SceneObject.ActiveInHierarchy);
            Assert.Same(requests.Find(WeaponPictures.Name(icon.Key)), icon.PictureImage.Sprite);
            Assert.All(icon.Parts, p => Assert.False(p.SceneObject.ActiveInHierarchy));
        }
        // the owned bat in its own colours, the locked hammer as the tile's locked silhouette
        Assert.Equal(Color.White, bat.PictureImage!.Color);
        Assert.Equal(ShopItem.LockedIconTint, hammer.PictureImage!.Color);
        Assert.All(f.Items.Where(i => i.IconFigure != bat && i.IconFigure != hammer), i => Assert.False(i.IconFigure!.ShowsPicture));

        // buying the hammer repaints its picture in its own colours
        f.SetBalance(10000);
        f.OpenShop();
        f.Tap(ShopFixture.PriceTag(f.Items[4]));
        Assert.Equal(Color.White, f.Items[4].IconFigure!.PictureImage!.Color);
        Assert.True(f.Items[4].IconFigure!.ShowsPicture);
    }
}
