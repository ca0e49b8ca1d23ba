namespace Ironyard.Content.Audio.Effects;

/// <summary>
/// What makes one gun sound like itself. A shot is four layers: the crack (the muzzle's shock, a few
/// milliseconds of bright noise), the body (a pitched thump that drops fast), the blast (dark noise that
/// dies over a tenth of a second or so) and the space (a room and far echoes).
/// </summary>
public sealed record GunshotRecipe
{
    public double CrackHz { get; init; } = 2500;
    public double CrackT60 { get; init; } = 0.02;
    public double CrackLevel { get; init; } = 1;
    /// <summary>A supersonic round adds a sharp N-shaped pressure wave ahead of the bang.</summary>
    public bool Supersonic { get; init; }
    public double BodyStartHz { get; init; } = 220;
    public double BodyEndHz { get; init; } = 70;
    public double BodyT60 { get; init; } = 0.15;
    public double BodyLevel { get; init; } = 0.8;
    public double BlastLowPassHz { get; init; } = 3500;
    public double BlastT60 { get; init; } = 0.18;
    public double BlastLevel { get; init; } = 0.8;
    public double Drive { get; init; } = 2;
    public double RoomSize { get; init; } = 0.6;
    public double RoomLevel { get; init; } = 0.35;
    public double EchoSeconds { get; init; } = 0.17;
    public double EchoLevel { get; init; } = 0.25;
    public double TailLowPassHz { get; init; } = 3000;
    public double Seconds { get; init; } = 1.0;
    /// <summary>Level of the action cycling (slide or bolt) just after the shot; 0 for none.</summary>
    public double ActionLevel { get; init; }
    public double ActionDelay { get; init; } = 0.035;
    /// <summary>Several transients a millisecond apart: a shotgun's spread of pellets and wad.</summary>
    public int Bursts { get; init; } = 1;
    /// <summary>0 for the player's own gun; larger puts the shooter farther away (darker, more room, less thump).</summary>
    public double Distance { get; init; }
}
