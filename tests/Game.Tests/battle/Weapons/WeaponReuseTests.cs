/*
 * Checks that a dead bot's weapon is kept and handed to the next bot armed from the same entry, in
 * the state a new copy would have, while the local player's weapon is destroyed. Bot arms a
 * soldier without spawning him; SpawnAt then gives him his weapon, Die and one host step release
 * it, and a later SpawnAt picks it up again. State turns a weapon into a dictionary, so the reused
 * one can be compared with a copy that has had no earlier owner.
 */
using System.Reflection;
using Game.Tests.Fixtures;

namespace Game.Tests.Battle.Weapons;

public sealed class WeaponReuseTests
{
    public static TheoryData<string> BotWeapons => new() { "AK-47自动步枪", "AWP狙击步枪", "小刀knife 3", "扳手" };

    /// <summary>
    /// The caller does the spawning, and so decides when a weapon is taken. Hands and loadout have
    /// to be in place by then, because SpawnAt fills activeWeapon from them.
    /// </summary>
    private static (Actor Actor, ScriptedController Driver) Bot(SoldierFixture f, WeaponManager.WeaponEntry entry, int team)
    {
        var (actor, driver) = f.CreateSoldier(team);
        var hands = new SceneObject("Hands");
        hands.Transform.SetParent(actor.Transform, false);
        hands.Transform.LocalPosition = WeaponTestKit.HandsOffset;
        driver.weaponParent = hands;
        driver.loadout = new WeaponManager.LoadoutSet { primary = entry };
        return (actor, driver);
    }

    /// <summary>Every value field of the weapon and of its countdowns, by name, as a fresh copy of the template has them.</summary>
    private static Dictionary<string, object?> State(Weapon weapon)
    {
        var state = new Dictionary<string, object?>();
        for (var type = weapon.GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            // DeclaredOnly yields just the fields of the level being walked, private ones
            // included, and the type name in the key keeps equal names on two levels apart.
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(weapon);
                string name = type.Name + "." + field.Name;
                // Two weapons hold different countdown objects even when their state agrees, so
                // the values inside are recorded; other reference fields, apart from strings, are
                // left out.
                if (value is Game.Action countdown) state[name] = (countdown.lifetime, countdown.end, countdown.lied);
                else if (field.FieldType.IsValueType || field.FieldType == typeof(string)) state[name] = value;
            }
        }
        // The configuration is itself a reference field and skipped by the walk, so this value is
        // added by hand.
        state["configuration.aiAllowedAimSpread"] = weapon.configuration.aiAllowedAimSpread;
        return state;
    }

    [Theory]
    [MemberData(nameof(BotWeapons))]
    public void ABotsWeaponComesBackForTheNextBotAsAFreshCopyWouldBe(string name)
    {
        using var f = new SoldierFixture();
        var entry = WeaponTestKit.Entry(name);
        var templateAudio = entry.prefab!.GetComponent<AudioSource>()!;

        var (first, firstDriver) = Bot(f, entry, team: 0);
        first.SpawnAt(Vector3.Zero);
        var used = first.activeWeapon!;
        f.Host.RunUntil(() => used.unholstered, 5f);
        Assert.True(used.unholstered);

        // A fresh copy, made while the pool is empty, to compare the reused one against.
        var (fresh, _) = Bot(f, entry, team: 0);
        fresh.SpawnAt(new Vector3(10f, 0f, 0f));
        var freshWeapon = fresh.activeWeapon!;
        Assert.NotSame(used, freshWeapon);
        f.Host.RunUntil(() => freshWeapon.unholstered, 5f);

        // Leave the first bot's weapon in the middle of its use: part of a magazine fired, a reload under way.
        firstDriver.fire = true;
        f.Host.RunFor(0.5f);
        firstDriver.fire = false;
        // An entry with no configured ammunition has neither a magazine nor a reload to leave
        // unfinished.
        if (used.configuration.ammo > 0)
        {
            Assert.True(used.ammo < used.configuration.ammo);
            used.Reload(false);
            Assert.True(used.reloading);
        }
        // This covers weapons without ammunition too: had the weapon not been used, the comparison
        // at the end would prove nothing.
        Assert.True(used.lastFired > float.NegativeInfinity);
        first.Die(Vector3.Zero);
        f.Host.Step();
        // A released bot weapon still exists, but its object is inactive.
        Assert.True(used.Exists());
        Assert.False(used.Owner.ActiveSelf);

        var (next, _) = Bot(f, entry, team: 1);
        next.SpawnAt(new Vector3(0f, 0f, 20f));
        var reused = next.activeWeapon!;
        // It must be the same instance, or the checks below would merely examine another new copy.
        Assert.Same(used, reused);
        f.Host.RunUntil(() => reused.unholstered, 5f);
        Assert.True(reused.unholstered);

        Assert.Same(next, reused.user);
        Assert.Same(entry, reused.entry);
        Assert.True(reused.Transform.IsChildOf(next.Transform));
        Assert.Equal(reused.configuration.ammo, reused.ammo);
        Assert.Equal(reused.configuration.spareAmmo, next.GetSpareAmmo(0));
        Assert.False(reused.reloading);
        // The pitch is the template's with one random factor, not one more on top of the last owner's.
        Assert.InRange(reused.audio!.Pitch / templateAudio.Pitch, 0.97f, 1.02f);
        Assert.Equal(State(freshWeapon), State(reused));
    }

    [Fact]
    public void TheLocalPlayersWeaponIsNeverHandedToABot()
    {
        using var f = new SoldierFixture();
        var entry = WeaponTestKit.Entry("AK-47自动步枪");
        var (player, _) = Bot(f, entry, team: 0);
        f.MakeLocalPlayer(player);
        player.SpawnAt(Vector3.Zero);
        var own = player.activeWeapon!;
        f.Host.Step();
        player.Die(Vector3.Zero);
        f.Host.Step();
        // A bot's weapon would still exist at this point, only inactive.
        Assert.False(own.Exists());

        var (bot, _) = Bot(f, entry, team: 1);
        bot.SpawnAt(new Vector3(0f, 0f, 20f));
        Assert.NotSame(own, bot.activeWeapon);
        Assert.Same(bot, bot.activeWeapon!.user);
    }
}
