using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>How area skills and swings aim: straight ahead, or through the screen centre.</summary>
public enum AimType
{
    Normal = 0,
    Raycast = 1,
}

/// <summary>State-machine settings of the basic attack.</summary>
public sealed class AtkMecanim
{
    /// <summary>Fire one trigger for every swing instead of playing the combo clips by name.</summary>
    public bool useSetTriggerAtk;
    public string triggerName = "attack";
}

/// <summary>Voices of the player's attack component.</summary>
public sealed class AtkSound
{
    /// <summary>One per combo hit.</summary>
    public AudioClip?[] attackComboVoice = [];
    public AudioClip? magicCastVoice;
    public AudioClip? hurtVoice;
}

/// <summary>Turning to the nearest enemy at each swing.</summary>
public sealed class LockOnA
{
    public bool enable;
    public float radius = 5f;
    /// <summary>How far ahead of the player the search sphere's centre lies.</summary>
    public float lockOnRange = 4f;
    public Transform? lockTarget;
    public GameObject? target;
}

/// <summary>On-screen parts of the interaction prompt.</summary>
public sealed class CanvasObj
{
    public bool useCanvas;
    public GameObject? activatorButton;
    public Text? activatorText;
}
