namespace Ironyard.Content.Guns;

/// <summary>The kinds of gun; each has its own silhouette, firing sound and reload sound.</summary>
public enum GunFamily
{
    Pistol,
    SMG,
    Shotgun,
    Rifle,
    Sniper,
    MachineGun,
    Launcher,
}
