using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Content;

namespace Brimvale.Engine.Tests.Content;

// Small components the fixture files name. Their names are distinct so they never clash with
// engine or game classes of the same test assembly.

public enum Mood { Calm, Angry, Scared }

[Flags]
public enum Elements { None = 0, Fire = 1, Ice = 2, Earth = 4 }

public sealed class Resist
{
    public int fire = 100;
    public int ice = 100;
    public int earth = 100;
}

public struct Span2
{
    public float min;
    public float max;
}

public sealed class SkillSetting
{
    public string name = "";
    public int damage;
    public Elements element;
    public Resist? resist;
}

/// <summary>One field of every kind content can set.</summary>
public sealed class ValueKinds : Component
{
    public int count;
    public long big;
    public byte small;
    public float speed = 1.5f;
    public double precise;
    public bool flag;
    public string label = "default";
    public char letter;
    public Mood mood;
    public Elements elements;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Color? optionalTint;
    public int[] numbers = [];
    public List<string> names = new();
    public Vector3[] points = [];
    public Resist resist = new() { ice = 50 };
    public Span2 range = new() { min = 1, max = 2 };
    public SkillSetting[] skills = [];
    public int? maybe;
    public float Speed2 { get; set; }
    public int untouched = 42;
    public readonly int locked = 3;
    public Sprite? icon;
    public Material? material;
    public AudioClip? sound;
    public Template? drop;
    public Template[] drops = [];
}

public interface ITagged
{
    string Note { get; }
}

public sealed class Tagger : Component, ITagged
{
    public string note = "";
    public string Note => note;
}

public sealed class RefHolder : Component
{
    public GameObject? target;
    public Transform? anchor;
    public ValueKinds? kinds;
    public Component? any;
    public ITagged? marker;
    public List<Transform> path = new();
    public RefHolder? self;
    public Transform? eyes;
    public GoblinStats? chiefStats;
}

public sealed class GoblinStats : Component
{
    public int maxHealth = 10;
    public int[] loot = [];
    public Resist resist = new();

    public int health;
    public int awakeCount;
    public int startCount;

    protected internal override void Awake()
    {
        awakeCount++;
        health = maxHealth;
    }

    protected internal override void Start() => startCount++;
}

public sealed class GoblinBrain : Component
{
    public Transform? eyes;
    public GoblinStats? stats;
    public GoblinWeapon? weapon;
    public GameObject? self;
}

public sealed class GoblinWeapon : Component
{
    public int damage = 1;
    public Template? slash;
}

public sealed class SquadLeader : Component
{
    public List<GoblinStats> members = new();
    public Transform? leftEyes;
}

/// <summary>A setter that refuses bad values at build time (only the build can find that out).</summary>
public sealed class Picky : Component
{
    private int positive = 1;

    public int Positive
    {
        get => positive;
        set => positive = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must be above 0");
    }
}

// Two classes with one name: content must say which is meant is unclear rather than pick one.
public static class TwinsA
{
    public sealed class Twin : Component;
}

public static class TwinsB
{
    public sealed class Twin : Component;
}

// Two subclasses that inherit one designer field, set in the same file.
public abstract class PartBase : Component
{
    public int weight;
}

public sealed class PartA : PartBase;

public sealed class PartB : PartBase;

/// <summary>A component with fields named like the reserved keys of a component object.</summary>
public sealed class ReservedNames : Component
{
    public string type = "";
    public bool enabled;
}
