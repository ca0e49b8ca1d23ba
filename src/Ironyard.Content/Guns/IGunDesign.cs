namespace Ironyard.Content.Guns;

/// <summary>How one family of guns is put together from parts.</summary>
public interface IGunDesign
{
    GunFamily Family { get; }

    void Draft(GunDraft gun);
}
