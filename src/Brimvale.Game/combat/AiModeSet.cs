using Brimvale.Engine.Animation;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Content;

namespace Brimvale.Game;

/// <summary>One attack mode (close or long range) that <see cref="AiAdvanceSwitchModeC"/> copies into its AI.</summary>
public sealed class AiModeSet
{
    public float approachDistance = 2f;
    public float speed = 4f;
    public AnimationClip?[] attackAnimation = [null];
    public Template? bulletPrefab;
    public GameObject? attackPoint;
    public float attackCast = 0.3f;
    public float comboDelay = 0.3f;
    public float attackDelay = 0.5f;
    public AudioClip? attackVoice;
}
