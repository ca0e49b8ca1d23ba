/*
 * Handles the soldier's shooting, close attack, damage and death. AttackPlayer runs once per
 * Update and, when the soldier has arrived and finished its aiming turn, calls Fire, which
 * schedules Shot or starts a reload. GetHit takes damage, sets off the soldier's skill through
 * SetAnim and calls Death when health runs out. Death passes the pose, shadow, shield and launched
 * bomb on to objects that outlive the soldier, so destroying the soldier has to stay its last
 * step.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Level;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Rewards.Quests;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Combat.Enemies;

public sealed partial class NPC
{
    /// <summary>The layer a dead soldier's loose parts fall on: shots pass through it.</summary>
    public const int DebrisLayer = 8;

    public float ammo = 30f;
    public bool isReloading;
    public float nextFire;
    /// <summary>
    /// Delay in seconds between deciding to shoot and the shot itself; Start copies it from
    /// reactionTime and the first hit taken sets it to zero.
    /// </summary>
    public float myReactionTime;
    public float gt = 1f, gd = 1f;
    public int myDamage;
    public bool alarmed;
    public float calmDownTimer;
    public bool hasRegister;
    public bool dead;

    /// <summary>The difficulty letter: the last letter of the soldier's own name sets its pace and bite.</summary>
    private void DifficultyLetter()
    {
        // Stays 1 for a soldier without a loose gun template, whose name is then not read. The
        // factor scales both the interval and the damage, so a slower soldier hits harder: with
        // both tuning values at 1, a name ending in 'M' gives gt 2 and gd 2, while an unlisted
        // letter or an empty name gives 0.75 for both.
        float k = 1f;
        if (gunBody != null)
        {
            string name = GameObject.Name;
            k = (name.Length > 0 ? name[^1] : ' ') switch
            {
                'M' => 2f,
                'E' => 1f,
                'A' => 0.875f,
                _ => 0.75f,
            };
        }
        var tuning = GameSettings.me;
        gt = tuning.enemyAttackRate * k;
        gd = tuning.enemyDamageRatio * k;
    }

    /// <summary>
    /// Reached is more than a test: on the first success it also carries out the arrival. Each
    /// later call refills calmDownTimer, so the alarm can only run out while the soldier is walking
    /// to its place or hiding.
    /// </summary>
    public void AttackPlayer()
    {
        if (!Reached()) return;
        lookAtTarget = true;
        alarmed = true;
        calmDownTimer = timeToCalmDown;
        // LateUpdate raises delta to 1 as the upper body turns to the target, so the first shot
        // waits for that turn.
        if (m_NPCType == NPCType.Human && delta >= 1f) Fire();
    }

    public void Fire()
    {
        if (ammo > 0f && !isReloading)
        {
            float now = (float)Runtime.Clock.Time;
            if (now > nextFire)
            {
                // The round is spent and the next time set here, when the shot is scheduled, so a
                // shot that Shot later drops still costs ammo and time.
                Invoke(Shot, myReactionTime);
                // The spread of 0.2 seconds either way keeps soldiers from firing in step: with gt
                // at 1 the next shot is allowed 0.8 to 1.2 seconds from now.
                nextFire = now + Runtime.Random.Range(gt - 0.2f, gt + 0.2f);
                ammo -= 1f;
            }
            return;
        }
        Reload();
        isReloading = true;
    }

    public void Reload()
    {
        animator?.Play("Reload", SoldierAnimation.UpperBody);
        Invoke(AddAmmo, 3f);
    }

    public void AddAmmo()
    {
        ammo = 30f;
        isReloading = false;
    }

    /// <summary>
    /// Runs after the reaction delay, so it checks again everything that may have changed since
    /// Fire: a soldier now hiding, told to stop firing, or facing a finished game does not shoot. A
    /// bomb carrier gets no further than this check.
    /// </summary>
    public void Shot()
    {
        if (!Reached() || hasBomb || GamePlayManager.isGameOver || stopFiring) return;
        animator?.Play("Shot", SoldierAnimation.UpperBody, 0f);
        if (fireFX != null && fireFX.GameObject.IsAlive)
        {
            string flash = GameSettings.MuzzleFlashParticlesFX;
            if (Runtime.Templates.Contains(flash)) Runtime.Instantiate(flash, fireFX.Position, fireFX.Rotation, fireFX);
            ShowTracer?.Invoke(fireFX.Position);
        }
        if (source != null && fireClip != null) source.PlayOneShot(fireClip);
        (playerStats ?? PlayerStats.Find())?.ApplyDamage((int)(gd * WeaponManager.playerdamage));
    }

    public void StartFiring()
    {
        stopFiring = false;
        weapon?.SetActive(true);
    }

    /// <summary>
    /// Measures the full distance, height included, at the moment of the blow, so a player who has
    /// moved beyond attackDistance takes no damage.
    /// </summary>
    public void FightHit()
    {
        if (player == null) return;
        if (Vector3.Distance(Transform.Position, player.Transform.Position) <= attackDistance)
            (playerStats ?? PlayerStats.Find())?.ApplyDamage((int)attackDamage);
    }

    public void RicochetSFX()
    {
        if (source == null || ricochetSounds.Length == 0) return;
        source.PlayOneShot(ricochetSounds[Runtime.Random.Range(0, ricochetSounds.Length)]);
    }

    // ---- Being hit --------------------------------------------------------------------------------------

    public void GetHit(int damage, bool headShoot)
    {
        if (dead) return;
        // A soldier hit before it arrived has no health bar yet. The flag is shared with Reached,
        // so the bar is registered once, whichever comes first.
        if (!hasRegister)
        {
            hasRegister = true;
            HealthManager.Register(health, Transform, HealthOffset, false);
        }
        lookAtTarget = true;
        myReactionTime = 0f;
        alarmed = true;
        // Must be judged before health is reduced, because it compares the damage with what was
        // left: 40 health and 50 damage to the head counts, 60 health and 50 damage does not.
        if (isHuman && health >= 1 && damage >= health && headShoot)
        {
            LevelTask.isHeadShot = true;
            Quest.TotalHeadShoot += 1;
        }
        // A knife thrower in the middle of a throw does not start its skill; everyone else,
        // including soldiers without a knife, does.
        if (knife is not IKnifeCarrier k || k.throwTimer <= 0f) SetAnim();
        health -= damage;
        HealthManager.UpdateFill(Transform, health);
        if (health <= 0) Death();
    }

    public void Death()
    {
        if (dead) return;
        HealthManager.Remove(Transform);
        var audio = AudioManager.me;
        if (isHuman)
        {
            if (audio != null)
            {
                audio.vol = 0.75f;
                audio.Invoke(audio.Pain, 0.2f);
            }
            Quest.TotalKill += 1;
        }
        else audio?.Blast(1f);
        // Set before LevelTask is told and before the body is built, so that a further GetHit or
        // Death returns at once and the kill is not counted twice.
        dead = true;
        Radar.me?.Remove(Transform);
        LevelTask.me?.Register();

        var doll = RagdollFor();
        MakeMe? ragdoll = null;
        if (doll != null)
        {
            // The doll is placed and activated before Create, which then moves its bones one by
            // one onto the soldier's, matching allTransform by index.
            doll.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            doll.SetActive(true);
            ragdoll = doll.GetComponent<MakeMe>();
            ragdoll?.Create(allTransform);
        }

        if (shadow != null && shadow.IsAlive)
        {
            // Detached with its world position kept, or it would vanish with the soldier below. It
            // follows bone 5 of the ragdoll, the hips, for its last 2 seconds.
            shadow.Transform.SetParent(null, true);
            var follow = shadow.GetComponent<FollowTarget>();
            if (allTransform.Length > 5 && follow != null && ragdoll != null && ragdoll.allTransforms.Length > 5)
                follow.targetToFollow = ragdoll.allTransforms[5];
            Runtime.Destroy(shadow, 2f);
        }

        if (MyShield != null && MyShield.IsAlive) ThrowShield();

        // A bomb already in flight is cut loose so that it outlives its thrower; one not yet
        // launched is destroyed with the soldier.
        if (granide is IBombCarrier bomb && bomb.launched)
        {
            granide.Transform.SetParent(null, true);
            bomb.destroyOnBlast = true;
        }
        Runtime.Destroy(Transform.Parent != null ? Transform.Parent.GameObject : GameObject);
    }

    /// <summary>The death body the level made for this soldier, or (outside a level) a fresh one.</summary>
    private GameObject? RagdollFor()
    {
        var dolls = LevelTask.me?.ragDolls;
        // The indices i and j pick this soldier's own body. Each is checked against its array, and
        // a body that is no longer alive falls through to the template below.
        if (dolls != null && i >= 0 && i < dolls.Length && j >= 0 && j < dolls[i].Length && dolls[i][j] is { IsAlive: true } made) return made;
        if (myDoll == null || !Runtime.Templates.Contains(myDoll)) return null;
        var fresh = Runtime.Templates.Create(myDoll, Runtime);
        fresh.SetActive(false);
        return Runtime.Instantiate(fresh, Transform.Position, Transform.Rotation);
    }

    /// <summary>
    /// Pushes the shield away from the camera, or forwards when there is none, and puts it on the
    /// debris layer. The gun is handled last because the method returns there when the soldier has
    /// no gun template or muzzle.
    /// </summary>
    private void ThrowShield()
    {
        var shield = MyShield!;
        shield.Transform.SetParent(null, true);
        var rb = shield.GetComponent<Rigidbody>() ?? shield.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        var cam = Camera.Main;
        var from = cam != null ? cam.Transform.Position : Transform.Position - Transform.Forward;
        rb.AddForce((Transform.Position - from).Normalized() * 50f);
        SoldierRagdoll.SetLayer(shield, DebrisLayer);
        Runtime.Destroy(shield.GetComponent<Shield>());
        Runtime.Destroy(shield, 2f);

        if (gunBody == null || fireFX?.Parent == null || !Runtime.Templates.Contains(gunBody)) return;
        var muzzle = fireFX.Parent;
        var loose = Runtime.Instantiate(gunBody, muzzle.Position, muzzle.Rotation);
        // The held gun is hung under the loose copy, so both leave the soldier and disappear
        // together after 2 seconds.
        muzzle.SetParent(loose.Transform, true);
        Runtime.Destroy(loose, 2f);
    }
}
