namespace Ironyard.Content.Audio.Voice;

/// <summary>A spoken line: its file name under Voice/, what is said, and how the announcer says it.</summary>
/// <param name="Spoken">the text given to the speech synthesiser, spelled for the right stress.</param>
/// <param name="Words">words per minute.</param>
/// <param name="Pitch">0..99, the synthesiser's base pitch.</param>
public sealed record VoiceLine(string Name, string Text, string Spoken, int Words = 150, int Pitch = 38)
{
    public static readonly IReadOnlyList<VoiceLine> All =
    [
        new("GoGoGo", "Go, go, go!", "Go go go!", 170, 45),
        new("DoubleKill", "Double kill!", "Double kill!", 140),
        new("TripleKill", "Triple kill!", "Triple kill!", 140),
        new("MultiKill", "Multi kill!", "Multi kill!", 140),
        new("Incredible", "Incredible!", "Incredible!", 130, 42),
        new("Headshot", "Headshot!", "Head shot!", 140),
        new("ReloadingMoveUp", "Reloading, move up!", "Reloading, move up!", 165),
        new("ProtectTheHostage", "Protect the hostage!", "Protect the hostage!", 160),
        new("HostageSafe", "Hostage safe!", "Hostage safe!", 150),
        new("HostageDown", "Hostage down!", "Hostage down!", 150, 34),
    ];

    public string ResourcePath => "Voice/" + Name;
}
