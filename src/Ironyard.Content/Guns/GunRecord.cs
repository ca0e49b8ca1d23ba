namespace Ironyard.Content.Guns;

/// <summary>One level of the gun catalogue, as stored in assets/data/catalogues/guns.json.</summary>
public sealed record GunRecord
{
    /// <summary>Resource name of the picture and model: ASCII letters and digits only.</summary>
    public required string GunName { get; init; }

    public required string DisplayName { get; init; }
    public required GunFamily Family { get; init; }
    public required int FireRate { get; init; }
    public required int Capacity { get; init; }
    public required int Damage { get; init; }
    public required string AudioClip { get; init; }
    public required string ReloadClip { get; init; }

    /// <summary>Coins per second on the board, and the level's gem price.</summary>
    public required ulong Price { get; init; }
}
