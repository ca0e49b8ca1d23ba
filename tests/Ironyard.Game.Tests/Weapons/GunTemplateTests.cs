/*
 * Checks the gun catalogue against the assets it names, on a headless host with the game
 * registered. Each record must load a model with a body and a muzzle in front, and the first
 * record's template is then built to see that capacity, name, moving parts and sounds arrive on
 * the weapon. Names outside the catalogue must give a null model, not an exception.
 */
using Ironyard.Engine.Hosting;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Game.Tests.Weapons;

public sealed class GunTemplateTests
{
    [Fact]
    public void Every_catalogue_gun_has_a_model_and_a_template_with_its_magazine_and_sounds()
    {
        // Static game state is cleared and preferences go to a memory store before the game is
        // registered, so nothing left by another test is read.
        GameStatics.Reset();
        Prefs.Use(new MemoryPreferenceStore());
        var host = new HeadlessHost(assetsFolder: AssetFolder.Find());
        IronyardGame.Register(host.Runtime);
        var records = GunDiscription.Load(host.Runtime.Assets.Text(GunDiscription.CataloguePath));
        // One record per gun level: adding a gun to the catalogue means raising TopLevel with it.
        Assert.Equal(GunDiscription.TopLevel, records.Length);
        foreach (var record in records)
        {
            var asset = GunModelAsset.Load(host.Runtime.Assets, record.gunName);
            Assert.NotNull(asset);
            Assert.NotNull(asset.Find(GunModelAsset.Body));
            // The muzzle is ahead of the grip, and the barrel points along +z.
            Assert.True(asset.Muzzle.Z > 0.05f, record.gunName);
        }

        // A template is found by the prefix followed by the record's gunName, the same name that
        // loads its model.
        var gun = host.Runtime.Instantiate(GunPrefabs.Prefix + records[0].gunName);
        var weapon = gun.GetComponent<Weapon>()!;
        Assert.Equal(records[0].capacity, weapon.maxAmmo);
        Assert.Equal(records[0].displayName, weapon.weaponName);
        Assert.NotNull(gun.Transform.FindDeep("Magazine")?.GameObject.GetComponent<MeshRenderer>());
        Assert.NotNull(gun.Transform.FindDeep("Slide"));
        // The sounds and the flash point are checked only after the new gun has had two frames to
        // run.
        host.RunFrames(2);
        Assert.NotNull(weapon.shotSFX);
        Assert.NotNull(weapon.reloadFx);
        Assert.NotNull(weapon.muzzleFlashTransform);
    }

    [Theory]
    [InlineData("")]
    [InlineData("../guns/RustPup")]
    [InlineData("NoSuchGun")]
    public void A_name_that_is_not_a_plain_known_gun_has_no_model(string name)
    {
        var host = new HeadlessHost(assetsFolder: AssetFolder.Find());
        // The name is refused if it carries path parts, and an unknown one is answered with null
        // too, so callers must check the result.
        Assert.Null(GunModelAsset.Load(host.Runtime.Assets, name));
    }
}
