using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Game.Battle.Skills;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The player's character on the battle side: values computed from its level entries and timed statuses,
/// movement with the screen-edge rule, the shielding pose, revival, bound skills and fragment collecting.
/// </summary>
public class Player : Attackable, IUpgrade, ICollisionEnter2D
{
    // Progression side (levels, recipes); the menus add their own fields.
    public int id;
    public string name = "";
    public string description = "";
    public int _maxLevel = 1;
    public int _level = 1;
    public List<UpgradeInfo>? _levelInfo = new();
    public List<UpgradeRecipe>? _recipe = new();
    public bool unlocked;

    public int maxLevel { get => _maxLevel; set => _maxLevel = value; }
    public int level { get => _level; set => _level = value; }
    public List<UpgradeInfo>? levelInfo { get => _levelInfo; set => _levelInfo = value; }
    public List<UpgradeRecipe>? recipe { get => _recipe; set => _recipe = value; }

    // Battle side.
    public Node? indicatorContainer;
    public Node? attrContainer;
    public Shield? shield;
    public float _speed = 1f;
    public List<Status> speedStatus = new();
    public float _agility;
    public List<Status> agilityStatus = new();
    public float _lifeTime = 3f;
    public List<Status> lifeStatus = new();
    public float _maxLength = 6f;
    public List<Status> lengthStatus = new();
    public float _maxDistance = 4f;
    public List<Status> distanceStatus = new();
    public int _skillSlots = 2;
    public int maxSkillSlots = 4;
    public List<int> skillIds = new();
    [CloneIgnore] public List<SkillBehaviour> skills = new();
    [CloneIgnore] private bool _gameOverPending;

    /// <summary>Seconds between the death and the continue offer (the death pose plays meanwhile).</summary>
    public float deathPoseTime = 1f;

    public override int maxHp { get => this.Calculate("maxHp", _maxHp); set => _maxHp = value; }
    public override int def { get => Status.Calculate(this.Calculate("defense", _def), defStatus); set => _def = value; }
    public float speed { get => Status.Calculate(this.Calculate("speed", _speed), speedStatus); set => _speed = value; }
    public float agility { get => Status.Calculate(this.Calculate("agility", _agility), agilityStatus); set => _agility = value; }
    public float lifeTime { get => Status.Calculate(this.Calculate("duration", _lifeTime), lifeStatus); set => _lifeTime = value; }
    public float maxLength { get => Status.Calculate(this.Calculate("length", _maxLength), lengthStatus); set => _maxLength = value; }
    public float maxDistance { get => Status.Calculate(this.Calculate("offset", _maxDistance), distanceStatus); set => _maxDistance = value; }
    public int skillSlots { get => this.Calculate("slot", _skillSlots); set => _skillSlots = value; }

    public override void Init() => base.Init();

    public override void Attacked(int atk)
    {
        if (GameController.IsOvered) return;
        if (Dodged()) return;
        TakeDamage(atk, null, null);
    }

    public override void Attacked(Bullet bullet, HitCollision? collision)
    {
        if (GameController.IsOvered) return;
        if (Dodged())
        {
            if (collision is { contacts.Count: > 0 }) bullet.CreateDamageEffect("MISS", collision.contacts[0].point);
            return;
        }
        TakeDamage(bullet.atk, bullet, collision);
    }

    /// <summary>r uniform in [0, 1]; the hit lands only when r is above the agility.</summary>
    private bool Dodged() => !(Rand.Value > agility);

    public override void Die()
    {
        GameController.instance?.PlayerDie();
        if (explodeSfx != null && source != null)
        {
            source.Clip = explodeSfx;
            source.Play();
        }
        animator?.SetBool("isAlive", false);
        // The continue offer follows once the death pose has played.
        if (!_gameOverPending && IsActiveAndEnabled)
        {
            _gameOverPending = true;
            StartRoutine(GameOverAfterPose());
        }
    }

    private System.Collections.IEnumerator GameOverAfterPose()
    {
        yield return Wait.RealSeconds(deathPoseTime);
        _gameOverPending = false;
        GameOver();
    }

    public void GameOver() => GameController.instance?.GameOver(true);

    public void Move(Vector2 offset) => Move(new Vector3(offset, 0));

    /// <summary>One frame of movement: speed is in world units per second of real time (so neither the frame
    /// rate nor the slow motion of shield drawing changes it, and nothing moves while paused); a component that
    /// would take the character off the screen is dropped, so it slides along the edge.</summary>
    public void Move(Vector3 offset)
    {
        if (Time.Scale == 0f) return;
        float coeff = GameController.Content?.MoveCoeff ?? 1f;
        var step = offset * speed * coeff * Time.UnscaledDelta;
        var cam = GameController.instance?.cam ?? Camera.Main;
        if (cam != null)
        {
            var screen = cam.WorldToScreen(Node.Position + step);
            var size = cam.TargetSize;
            if (screen.X < 0 || screen.X > size.X) step.X = 0;
            if (screen.Y < 0 || screen.Y > size.Y) step.Y = 0;
        }
        Node.Position += new Vector3(step.X, step.Y, 0);
        AimNode.EulerAngles = new Vector3(0, 0, MathF.Atan2(step.Y, step.X) * 180f / MathF.PI);
    }

    public void ToggleShielding(bool isShielding)
    {
        if (animator == null) return;
        animator.SetBool("isShielding", isShielding);
        float slow = ShieldController.instance?.shieldingTime ?? 1f;
        animator.Speed = isShielding && slow > 0 ? 1f / slow : 1f;
    }

    public void Rebirth()
    {
        isAlive = true;
        hp = maxHp;
        animator?.SetBool("isAlive", true);
    }

    /// <summary>A bullet bounced off this character's shield gains the character's reflection damage.</summary>
    public void OnReflect(Bullet bullet) => bullet.atk = this.Calculate("damage", bullet.atk);

    /// <summary>Unbinds the old skills (last first) and binds one per usable equipped item.</summary>
    public void InitSkills()
    {
        if (skills.Count > 0)
        {
            for (int i = skills.Count - 1; i >= 0; i--)
            {
                var b = skills[i];
                if (b.skillInfo != null) b.skillInfo.OnUnbind(b, this);
                Node.Destroy(b);
            }
        }
        skills = new List<SkillBehaviour>();
        var items = GameController.Content?.EquippedItems ?? Array.Empty<IBattleItem?>();
        foreach (var item in items)
        {
            if (item == null) { Log.Warning("[Player] InitSkills: item cannot be found."); continue; }
            if (item.power < 0) { Log.Warning("[Player] InitSkills: item has not enough power."); continue; }
            if (item.isRecharging) { Log.Warning("[Player] InitSkills: item is recharging."); continue; }
            var behaviour = Node.AddComponent<SkillBehaviour>();
            behaviour.SetSkill(item.skillId, this, item);
            behaviour.skillInfo?.OnBind(behaviour, this);
            skills.Add(behaviour);
        }
    }

    public void OnCollisionEnter(Collision2D collision)
    {
        if (collision.Node.Layer == FragmentLayer) CollectFragment(collision.Node);
    }

    /// <summary>A fragment touched by the character: its sound, a score token worth 1, and it is gone.</summary>
    public void CollectFragment(Node fragment)
    {
        if (!Node.IsAlive(fragment)) return;
        var sound = fragment.GetComponent<AudioSource>();
        if (sound?.Clip != null) sound.PlayDetached();
        GameController.instance?.GetScore(fragment, 1);
        Node.Destroy(fragment);
    }
}
