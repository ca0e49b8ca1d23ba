using Ironyard.Content.Guns.Designs;

namespace Ironyard.Content.Guns;

/// <summary>Turns a catalogue record into the blueprint of its gun.</summary>
public static class GunBlueprintFactory
{
    private static readonly IReadOnlyDictionary<GunFamily, IGunDesign> Designs = new IGunDesign[]
    {
        new PistolDesign(), new SmgDesign(), new ShotgunDesign(), new RifleDesign(),
        new SniperDesign(), new MachineGunDesign(), new LauncherDesign(),
    }.ToDictionary(d => d.Family);

    /// <param name="level">The record's gun level, 1-based; it picks the tier and seeds the proportions.</param>
    public static GunBlueprint Build(GunRecord record, int level)
    {
        int tier = GunTiers.ForLevel(level);
        var draft = new GunDraft(record, level, tier, GunTiers.Palettes[tier], new Variation((ulong)level * 7919UL + 17UL));
        Designs[record.Family].Draft(draft);
        return draft.Complete();
    }
}
