namespace Ironyard.Game.Combat.Enemies;

/// <summary>The bodies of the enemy soldiers, by the type letter that starts an enemy's name.</summary>
public enum SoldierKind
{
    /// <summary>No type letter: the rank-and-file rifleman.</summary>
    Rifleman,
    /// <summary>"X": a heavy non-human trooper with an arm cannon; moves by scripted steps only.</summary>
    Trooper,
    /// <summary>"S": a riot shield on the left arm, a sidearm in the right hand.</summary>
    ShieldBearer,
    /// <summary>"G": a grenadier with a carbine and bombs to throw.</summary>
    Bomber,
    /// <summary>"K": a light knife thrower.</summary>
    KnifeThrower,
}

/// <summary>What a hit makes a soldier do (the animation letter of its name).</summary>
public enum Skills { None = 0, Crouch = 1, Move = 2, Jump = 3, Hide = 4 }

/// <summary>
/// An enemy soldier's name read letter by letter: type letter (absent for the rifleman) + animation letter +
/// grade letter. "AM" is a rifleman with no skill of grade M; "KEA" a knife thrower who steps aside.
/// </summary>
public readonly record struct SoldierSpec(string Name, SoldierKind Kind, Skills Skill, bool JumpHorizontal, char Grade)
{
    /// <summary>Reads a soldier's name; null for a name that is not a soldier's ("MAA" is a missile launcher).</summary>
    public static SoldierSpec? Parse(string name)
    {
        if (name.Length is < 2 or > 3) return null;
        int i = 0;
        SoldierKind kind = SoldierKind.Rifleman;
        if (name.Length == 3)
        {
            switch (name[0])
            {
                // "H" names are helicopters and "M" names missile launchers: not soldiers.
                case 'X': kind = SoldierKind.Trooper; break;
                case 'S': kind = SoldierKind.ShieldBearer; break;
                case 'G': kind = SoldierKind.Bomber; break;
                case 'K': kind = SoldierKind.KnifeThrower; break;
                default: return null;
            }
            i = 1;
        }
        (Skills skill, bool sideways) = name[i] switch
        {
            'A' => (Skills.None, false),
            'D' => (Skills.Jump, false),
            'C' => (Skills.Hide, false),
            'B' => (Skills.Crouch, false),
            'F' => (Skills.Jump, true),
            'E' => (Skills.Move, false),
            _ => ((Skills)(-1), false),
        };
        if ((int)skill < 0) return null;
        char grade = name[i + 1];
        if (grade is not ('E' or 'M' or 'H' or 'A')) return null;
        // Only the rifleman's name carries a grade of its own; every other kind is grade "A".
        if (kind != SoldierKind.Rifleman && grade != 'A') return null;
        if (kind == SoldierKind.Rifleman && name.Length != 2) return null;
        return new SoldierSpec(name, kind, skill, sideways, grade);
    }

    public bool IsHuman => Kind != SoldierKind.Trooper;

    /// <summary>Kinds that hold a gun, whose loose gun flies off at death and whose name's last letter sets their pace.</summary>
    public bool HasGun => Kind is SoldierKind.Rifleman or SoldierKind.ShieldBearer or SoldierKind.Bomber;

    /// <summary>Every soldier name the levels can use.</summary>
    public static IEnumerable<string> AllNames()
    {
        const string Animations = "ADCBFE";
        foreach (char a in Animations)
            foreach (char g in "EMHA")
                yield return $"{a}{g}";
        foreach (char t in "XSGK")
            foreach (char a in Animations)
            {
                // The trooper and the bomber never step aside on foot; their data uses the sideways jump.
                if (a == 'E' && t is 'X' or 'G') continue;
                yield return $"{t}{a}A";
            }
    }
}
