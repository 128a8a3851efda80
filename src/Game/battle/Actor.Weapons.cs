namespace Game.Battle;

public partial class Actor
{
    public const string AMMO_BAG_ENTRY = Ammobox.NAME;
    public const string MEDIPACK_ENTRY = Medipack.NAME;

    /// <summary>Health a medic pack's pulse gives, and the most it heals up to.</summary>
    public const float RESUPPLY_HEALTH = 30f;

    public const int WEAPON_SLOTS = 5;

    /// <summary>The seat-switch operation of the vehicle message.</summary>
    public const byte SEAT_SWITCH_OPERATION = 4;

    /// <summary>Skin tint of the local player's first-person arms.</summary>
    public static readonly Color FIRST_PERSON_ARMS_COLOR = new(0.7529412f, 0.47058824f, 0.3019608f, 1f);

    public bool HasWeaponInSlot(int i) => i >= 0 && i < weapons.Length && weapons[i].Exists();

    public bool HasUnholsteredWeapon() => activeWeapon.Exists();

    public Vector3 WeaponMuzzlePosition() => activeWeapon.Exists() ? activeWeapon.MuzzlePosition() : Position();

    public int GetSpareAmmo(int slot) => slot < 0 || slot >= spareAmmo.Length ? 0 : spareAmmo[slot];

    /// <summary>The spare ammunition of the slot holding that weapon; 0 when no slot does.</summary>
    public int RemainingSpareAmmoFor(Weapon weapon)
    {
        for (int i = 0; i < weapons.Length; i++)
        {
            if (ReferenceEquals(weapons[i], weapon)) return spareAmmo[i];
        }
        return 0;
    }

    // Spawning ---------------------------------------------------------------------------------

    /// <summary>Fills the five slots from the controller's loadout and draws the first weapon.</summary>
    public void SpawnLoadoutWeapons()
    {
        hasAmmoBox = false;
        hasMedipack = false;
        var gameType = ActorManager.instance.Exists() ? ActorManager.instance.gameType : ActorManager.GameType.Normal;
        var loadout = controller?.GetLoadout(gameType);
        SpawnWeapon(loadout?.primary, 0);
        SpawnWeapon(loadout?.secondary, 1);
        SpawnWeapon(loadout?.gear1, 2);
        SpawnWeapon(loadout?.gear2, 3);
        SpawnWeapon(loadout?.gear3, 4);
        SwitchToFirstAvailableWeapon();
    }

    public void SpawnWeapon(WeaponManager.WeaponEntry? entry, int slotNumber)
    {
        if (slotNumber < 0 || slotNumber >= weapons.Length)
        {
            Log.Error($"Actor {id}: there is no weapon slot {slotNumber}.");
            return;
        }
        // A weapon left in the slot from an earlier life must not linger as an orphan.
        var old = weapons[slotNumber];
        if (old.Exists()) DropWeapon(old);
        weapons[slotNumber] = null;
        if (entry == null) return;
        if (!entry.prefab.Exists())
        {
            Log.Error($"Weapon entry '{entry.name}' has no template.");
            return;
        }

        var template = entry.prefab.GetComponent<Weapon>();
        if (template == null)
        {
            Log.Error($"The template of weapon entry '{entry.name}' carries no Weapon.");
            return;
        }
        // Bots' weapons, stripped the same way for every bot, come back from the template's pool
        // instead of being made anew at each respawn.
        bool pooled = aiControlled && Weapon.IsReusable(template);
        var weaponObject = pooled
            ? TemplatePool.Current.Take(entry.prefab, entry.prefab.Transform.Position, entry.prefab.Transform.Rotation)
            : World.Instantiate(entry.prefab);
        var weapon = weaponObject.GetComponent<Weapon>()!;
        if (weapon.WasUsed) weapon.ResetForReuse(template);
        weaponObject.Name = multiLangConst.GetValue(entry.name);
        weapon.entry = entry;

        if (aiControlled)
        {
            // Bots' weapons are seen from afar only: no first-person animation or parts.
            var ownAnimator = weaponObject.GetComponent<Animator>();
            if (ownAnimator != null) World.DestroyImmediate(ownAnimator);
            weapon.animator = null;
            if (weapon.thirdPersonTransform.Exists())
            {
                weapon.thirdPersonTransform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
                weapon.thirdPersonTransform.LocalPosition = weapon.thirdPersonOffset;
                weapon.thirdPersonTransform.LocalScale = new Vector3(weapon.thirdPersonScale);
            }
            weapon.CullFpsObjects();
        }
        else
        {
            weapon.AssignFpAudioMix();
            var bag = InGameWeaponBagUI.ins;
            if (bag.Exists()) bag.SpawmWeapon(entry, slotNumber, weapon);
        }

        weapon.FindRenderers(aiControlled);
        weapon.Equip(this);
        var parent = controller?.WeaponParent();
        weaponObject.Transform.SetParent(parent.Exists() ? parent.Transform : Transform, false);
        weaponObject.Transform.LocalPosition = Vector3.Zero;
        weaponObject.Transform.LocalRotation = Quaternion.Identity;

        weapon.slot = slotNumber;
        weapon.ammo = weapon.configuration.ammo;
        weapons[slotNumber] = weapon;
        spareAmmo[slotNumber] = weapon.configuration.spareAmmo;

        if (weapon.IsToggleable()) return;
        weaponObject.SetActive(false);
        if (entry.name == AMMO_BAG_ENTRY)
        {
            hasAmmoBox = true;
            ammoBoxSlot = slotNumber;
        }
        else if (entry.name == MEDIPACK_ENTRY)
        {
            hasMedipack = true;
            medipackSlot = slotNumber;
        }
    }

    public void SwitchToFirstAvailableWeapon()
    {
        for (int slot = 0; slot < weapons.Length; slot++)
        {
            var weapon = weapons[slot];
            if (!weapon.Exists()) continue;
            activeWeaponSlot = slot;
            Unholster(weapon);
            return;
        }
    }

    // Drawing and switching --------------------------------------------------------------------

    public void Unholster(Weapon weapon)
    {
        weapon.Owner.SetActive(true);
        activeWeapon = weapon;
        weapon.Unholster();
        controller?.SwitchedToWeapon(weapon);
        if (HasControl)
        {
            var canvas = InputCancasRoot.ins;
            if (canvas.Exists()) canvas.OnWeaponChanged(weapon);
        }
        if (lqUpdate) weapon.Hide();
        if (!aiControlled)
        {
            var hud = IngameUi.instance;
            if (hud.Exists()) hud.SetWeapon(weapon);
            UpdateAmmoUi();
        }
        if (HasControl && IsLocalPlayer)
        {
            var arms = weapon.GetComponentInChildren<SkinnedMeshRenderer>();
            if (arms != null && arms.Material != null) arms.Material.Color = FIRST_PERSON_ARMS_COLOR;
        }
    }

    public void HolsterActiveWeapon()
    {
        if (!activeWeapon.Exists()) return;
        activeWeapon.Holster();
        activeWeapon = null;
    }

    /// <summary>The weapon leaves the soldier for good: detached and destroyed.</summary>
    public void DropWeapon(Weapon weapon)
    {
        weapon.Transform.SetParent(null);
        weapon.Drop();
        if (ReferenceEquals(weapon, activeWeapon)) activeWeapon = null;
    }

    /// <summary>Dead, fallen soldiers and those manning a seat cannot change weapons.</summary>
    private bool MaySwitchWeapons() => !dead && !fallenOver && (seat == null || seat.CanUseWeapon());

    public void SwitchWeapon(int slot)
    {
        if (!MaySwitchWeapons() || !HasWeaponInSlot(slot)) return;
        var weapon = weapons[slot]!;
        if (weapon.IsToggleable())
        {
            if (weapon is ToggleableItem item) item.Toggle();
            return;
        }
        if (slot == activeWeaponSlot && activeWeapon.Exists()) return;
        HolsterActiveWeapon();
        activeWeaponSlot = slot;
        Unholster(weapon);
    }

    /// <summary>The first of the next three slots that holds a weapon that is drawn, not toggled.</summary>
    public void NextWeapon()
    {
        if (!MaySwitchWeapons()) return;
        for (int step = 1; step <= 3; step++)
        {
            int slot = (activeWeaponSlot + step) % WEAPON_SLOTS;
            if (HasWeaponInSlot(slot) && !weapons[slot]!.IsToggleable())
            {
                SwitchWeapon(slot);
                return;
            }
        }
    }

    /// <summary>The first of the previous three slots that holds any weapon; a toggleable one is toggled.</summary>
    public void PreviousWeapon()
    {
        if (!MaySwitchWeapons()) return;
        for (int step = 1; step <= 3; step++)
        {
            int slot = ((activeWeaponSlot - step) % WEAPON_SLOTS + WEAPON_SLOTS) % WEAPON_SLOTS;
            if (HasWeaponInSlot(slot))
            {
                SwitchWeapon(slot);
                return;
            }
        }
    }

    public void SwitchWeaponInternalLarge()
    {
        if (HasWeaponInSlot(0)) SwitchWeapon(0);
    }

    /// <summary>Hands the soldier a catalogue entry in a slot, drawing it when asked or when it replaces the drawn weapon.</summary>
    public void EquipNewWeaponEntry(WeaponManager.WeaponEntry entry, int slotNumber, bool autoEquip)
    {
        if (slotNumber < 0 || slotNumber >= weapons.Length) return;
        bool holstered = false;
        if (autoEquip || slotNumber == activeWeaponSlot)
        {
            holstered = activeWeapon.Exists();
            HolsterActiveWeapon();
        }
        var old = weapons[slotNumber];
        if (old.Exists()) DropWeapon(old);
        SpawnWeapon(entry, slotNumber);
        if (holstered && HasWeaponInSlot(slotNumber))
        {
            activeWeaponSlot = slotNumber;
            Unholster(weapons[slotNumber]!);
        }
    }

    // The weapon step ------------------------------------------------------------------------

    /// <summary>Fire, aim and reload of the active weapon at the controller's request; run every frame while one is drawn.</summary>
    public void WeaponStep()
    {
        var weapon = activeWeapon;
        if (!weapon.Exists() || controller == null) return;

        bool seatForbidsFire = seat != null && !seat.CanUseWeapon() && !seat.HasMountedWeapon();
        bool firing = false;
        if (fallenOver || !controller.Fire() || seatForbidsFire)
        {
            if (wasFiring) weapon.StopFire();
        }
        else
        {
            weapon.Fire(controller.FacingDirection(), controller.UseMuzzleDirection());
            firing = true;
        }
        wasFiring = firing;
        if (!weapon.Exists() || !ReferenceEquals(weapon, activeWeapon)) return;

        aiming = (controller.Aiming() || !aimingAction.TrueDone()) && !fallenOver && weapon.CanBeAimed();
        if (weapon.aiming && !aiming) weapon.SetAiming(false);
        else if (!weapon.aiming && aiming)
        {
            weapon.SetAiming(true);
            aimingAction.Start();
        }

        bool asked = controller.Reload() && !weapon.AmmoFull() && weapon.HasSpareAmmo();
        bool emptyPlayerGun = !aiControlled && weapon.ammo <= 0 && weapon.GetSpareAmmo() > 0;
        // The request holds on every frame until the reload is done, and so does the ad request;
        // the weapon itself ignores a reload while it reloads.
        if (asked || emptyPlayerGun)
        {
            if (!aiControlled) AdMgrHelper.ShowNative(0);
            weapon.Reload(false);
        }
    }

    // Spare ammunition -------------------------------------------------------------------------

    /// <summary>Takes up to that many spare cartridges from a slot; answers how many were taken.</summary>
    public int RemoveSpareAmmo(int howmuch, int slot)
    {
        if (slot < 0 || slot >= spareAmmo.Length) return 0;
        int before = spareAmmo[slot];
        // A negative stock marks a weapon without one (-1) or an unlimited one (-2): nothing to take.
        if (before <= 0 || howmuch <= 0) return 0;
        spareAmmo[slot] = Math.Max(0, before - howmuch);
        if (!aiControlled) UpdateAmmoUi();
        return before - spareAmmo[slot];
    }

    /// <summary>A weapon's ammunition changed: the resupply need and the display follow.</summary>
    public void AmmoChanged()
    {
        var weapon = activeWeapon;
        if (weapon.Exists() && NeedsResupply(weapon, RemainingSpareAmmoFor(weapon))) needsResupply = true;
        if (!aiControlled) UpdateAmmoUi();
    }

    /// <summary>Half the stock or less left; infinite spare ammunition never runs low.</summary>
    private static bool NeedsResupply(Weapon weapon, int spare) =>
        weapon.AllowsResupply() && !weapon.HasInfiniteSpareAmmo() && spare <= weapon.configuration.spareAmmo / 2;

    /// <summary>The local player's ammunition read-out on the HUD.</summary>
    public void UpdateAmmoUi()
    {
        var hud = IngameUi.instance;
        if (!hud.Exists()) return;
        var active = activeWeapon;
        // The drawn weapon may be a seat's mounted gun, whose stock is its own.
        if (active.Exists()) hud.SetAmmoText(active.ammo, active.GetSpareAmmo());
        if (HasWeaponInSlot(0)) hud.SetFirstAmmoText(weapons[0]!.ammo, spareAmmo[0]);
        if (HasWeaponInSlot(1)) hud.SetSecondAmmoText(weapons[1]!.ammo, spareAmmo[1]);
        // Slot 2 (melee and tools) has no count on the HUD.
        if (HasWeaponInSlot(3)) hud.SetSlot2AmmoText(weapons[3]!.ammo, spareAmmo[3]);
        if (HasWeaponInSlot(4)) hud.SetSlot3AmmoText(weapons[4]!.ammo);
    }

    public void UpdateHealthUi()
    {
        if (IngameUi.instance.Exists()) IngameUi.instance.SetHealth(health);
    }

    // Resupply ---------------------------------------------------------------------------------

    /// <summary>An ammunition bag's pulse: every resuppliable slot gains its weapon's resupply number up to its stock.</summary>
    public void ResupplyAmmo()
    {
        needsResupply = false;
        bool changed = false;
        for (int slot = 0; slot < weapons.Length; slot++)
        {
            var weapon = weapons[slot];
            if (!weapon.Exists() || !weapon.AllowsResupply() || weapon.HasInfiniteSpareAmmo()) continue;
            var config = weapon.configuration;
            int spare = Math.Min(config.spareAmmo, spareAmmo[slot] + config.resupplyNumber);
            if (spare != spareAmmo[slot]) changed = true;
            spareAmmo[slot] = spare;
            if (NeedsResupply(weapon, spare)) needsResupply = true;
        }
        if (!changed) return;
        AmmoChanged();
        if (!aiControlled && IngameUi.instance.Exists()) IngameUi.instance.Resupply();
    }

    /// <summary>A medic pack's pulse: up to 30 health, never past 100; true when the health changed.</summary>
    public bool ResupplyHealth()
    {
        if (dead) return false;
        // Body armour's extra health is above what a pack gives; the pack must not take it away.
        float healed = MathF.Max(health, MathF.Min(health + RESUPPLY_HEALTH, MAX_HEALTH));
        if (healed == health) return false;
        health = healed;
        if (!aiControlled)
        {
            UpdateHealthUi();
            if (IngameUi.instance.Exists()) IngameUi.instance.Heal();
        }
        return true;
    }

    /// <summary>The server's health resupply for the local player.</summary>
    public void SyncResupplyHealth(int heath)
    {
        // Only a spawn brings a dead soldier back; a late resupply answer must not.
        if (dead) return;
        if (!aiControlled && !isRemote && health != heath)
        {
            health = heath;
            UpdateHealthUi();
            if (IngameUi.instance.Exists()) IngameUi.instance.Heal();
        }
        health = heath;
    }

    /// <summary>The server's ammunition resupply for one slot: the magazine first, the rest to the spare stock.</summary>
    public void SyncResupplyAmmo(int slot, int delta_ammo)
    {
        if (slot < 0 || slot >= weapons.Length || !weapons[slot].Exists() || delta_ammo <= 0) return;
        var weapon = weapons[slot]!;
        int delta = delta_ammo;
        int missing = weapon.configuration.ammo - weapon.ammo;
        if (missing > 0)
        {
            if (delta < missing)
            {
                weapon.ammo += delta;
                delta = 0;
            }
            else
            {
                weapon.ammo = weapon.configuration.ammo;
                delta -= missing;
            }
        }
        if (delta > 0) spareAmmo[slot] = Math.Min(weapon.configuration.spareAmmo, spareAmmo[slot] + delta);
        AmmoChanged();
    }

    // Seats ------------------------------------------------------------------------------------

    /// <summary>Sits down in a seat; false when the vehicle is a wreck or the seat is taken.</summary>
    public bool EnterSeat(Seat seat)
    {
        if (fallenOver) InstantGetUp();
        if (!seat.Exists() || (seat.vehicle.Exists() && seat.vehicle.dead) || seat.IsOccupied()) return false;

        animator?.SetInteger("seated type", (int)seat.animation);
        seat.SetOccupant(this);

        Transform.SetParent(seat.Transform);
        foreach (var collider in GetComponentsInChildren<Collider>(true)) collider.IsTrigger = true;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;

        controller?.StartSeated(seat);
        this.seat = seat;
        SetLayerWeight(CROUCH_ANIMATION_LAYER, 0f);

        if (!seat.CanUseWeapon())
        {
            SetLayerWeight(AIM_ANIMATION_LAYER, 0f);
            HolsterActiveWeapon();
            if (ik != null) ik.turnBody = false;
        }
        if (seat.HasMountedWeapon())
        {
            // A soldier holds one weapon at a time, even in a passenger seat with a gun.
            if (activeWeapon.Exists() && !ReferenceEquals(activeWeapon, seat.weapon)) HolsterActiveWeapon();
            Unholster(seat.weapon!);
        }

        foreach (var collider in hitboxColliders)
        {
            if (collider.Exists()) collider.Owner.Layer = Hitbox.SEATED_LAYER;
        }
        autoSwitchSeatIndex = 0;
        return true;
    }

    /// <summary>Moves on to the next free seat of the vehicle, in seat order after the current one.</summary>
    public void SwitchSeat()
    {
        if (!cannotSwitchSeat.TrueDone() || seat == null || autoSwitchSeatIndex < 0) return;
        var vehicle = seat.vehicle;
        if (!vehicle.Exists()) return;
        var seats = vehicle.seats;
        if (seats.Length == 0 || autoSwitchSeatIndex >= seats.Length) return;

        int current = seat.seatid;
        for (int step = 1; step < seats.Length; step++)
        {
            int target = ((current + step) % seats.Length + seats.Length) % seats.Length;
            if (seats[target].Exists() && !seats[target].IsOccupied())
            {
                SwitchSeat(target);
                autoSwitchSeatIndex = (target + 1) % seats.Length;
                return;
            }
        }
    }

    /// <summary>Moves to a free seat of the same vehicle; online the server makes the move.</summary>
    public void SwitchSeat(int targetSeat)
    {
        if (seat == null || !seat.vehicle.Exists()) return;
        var vehicle = seat.vehicle;
        var seats = vehicle.seats;
        if (targetSeat < 0 || targetSeat >= seats.Length || !seats[targetSeat].Exists() || seats[targetSeat].IsOccupied()) return;

        cannotSwitchSeat.Start();
        if (!BattleServer.isnetwork)
        {
            LeaveSeat(false);
            EnterSeat(seats[targetSeat]);
            return;
        }

        var sync = vehicle.GetComponent<SyncableVehicle>();
        var session = BattleServer.ins;
        if (sync == null || !session.Exists()) return;
        var msg = MsgStream.Create(MsgType.CUSTOM_CMD, CustomMsgType.vehicle_opt)
            .WriteByte(SEAT_SWITCH_OPERATION)
            .WriteInt16((short)sync.id)
            .WriteByte((byte)targetSeat);
        session.Send(msg);
    }
}
