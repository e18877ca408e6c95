using Brimvale.Engine.Animation;

namespace Brimvale.Game;

/// <summary>
/// Beside an <see cref="AIsetC"/>: while the AI has no chase going, the monster stands
/// <see cref="idleDuration"/> seconds, turns to a random heading and walks <see cref="moveDuration"/>
/// seconds, and again. A chase suspends it where it is; a global freeze puts it back to standing.
/// </summary>
public sealed class PatrollingAiC : Component
{
    public float speed = 4f;
    public AIsetC? ai;
    /// <summary>0 standing, 1 walking.</summary>
    public int state;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public GameObject? mainModel;
    public float idleDuration = 2f;
    public float moveDuration = 3f;
    public bool useMecanim;
    public Animator? animator;
    public float wait;

    protected override void Awake()
    {
        ai = GetComponent<AIsetC>();
        if (ai is null)
        {
            if (!mainModel.Exists()) mainModel = GameObject;
            return;
        }
        mainModel = ai.mainModel.Exists() ? ai.mainModel : GameObject;
        useMecanim = ai.useMecanim;
        movingAnimation = ai.movingAnimation;
        idleAnimation = ai.idleAnimation;
        if (useMecanim) animator = ai.animator.Exists() ? ai.animator : mainModel.GetComponent<Animator>();
    }

    protected override void Start()
    {
        if (ai is null) Log.Warning($"{this}: no AIsetC beside it; it never wanders");
    }

    protected override void Update()
    {
        if (ai is null) return;
        if (World.Shared<GlobalConditions>().freezeAll)
        {
            PlayIdle();
            wait = 0f;
            state = 0;
            return;
        }
        if (ai.followState != AIState.Idle) return;
        if (state == 0) PlayIdle();
        if (state == 1)
        {
            PlayRun();
            PatrolMotion.Move(this, Transform.Forward * speed * Time.DeltaTime);
        }
        if (state == 0 && wait >= idleDuration) RandomTurning();
        if (state == 1 && wait >= moveDuration)
        {
            wait = 0f;
            state = 0;
        }
        wait += Time.DeltaTime;
    }

    /// <summary>Starts a walk on a random whole-degree heading.</summary>
    public void RandomTurning()
    {
        PatrolMotion.RandomHeading(this);
        wait = 0f;
        state = 1;
    }

    private void PlayIdle() => PatrolMotion.Play(mainModel, useMecanim, animator, idleAnimation, run: false);
    private void PlayRun() => PatrolMotion.Play(mainModel, useMecanim, animator, movingAnimation, run: true);
}
