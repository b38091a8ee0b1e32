using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Time;

namespace Dunhold.Game.Creatures;

/// <summary>
/// The ally officer, a police dog on "Quenby_AI". A carrot sends it (<see cref="Snarrow_GO"/>): it
/// barks, runs at the chaser while the chaser is inside <see cref="MobDistanceRun"/>, and on reaching
/// it holds it still and silent for 20 seconds, during which the chaser cannot catch the player; a
/// message shows for the first 4 seconds of the hold. Each carrot sends it once.
/// </summary>
/// <remarks>
/// After a hold the dog stays where it stopped until it is sent again. It takes no notice of the
/// run's end: it runs and holds after a catch or the time-out as well.
/// </remarks>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public sealed class SnarrowOfficer : Behaviour, IAllyOfficer
{
    /// <summary>Seconds the chaser is held, and the message shown.</summary>
    public const float HoldSeconds = 20f;
    public const float MessageSeconds = 4f;

    /// <summary>The dog's own animation: a bark when it is sent, and sitting while it waits to be.</summary>
    public const string BarkTrigger = "bark";
    public const string SitParameter = "sit";

    /// <summary>The ally's own navigation agent.</summary>
    public NavAgent? Mob;

    /// <summary>The chaser's object, with its <see cref="Brumble"/>, its agent and its own sound.</summary>
    public SceneObject? Vorlag;

    /// <summary>Played when the hold begins.</summary>
    public AudioSource? snarrow_jumpscare;

    /// <summary>Played when the ally is sent.</summary>
    public AudioSource? snarrow_bark;

    /// <summary>Played after the bark when the ally was sent but the chaser is beyond its reach, so it stays.</summary>
    public AudioSource? snarrow_whine;

    /// <summary>Seconds from being sent to the whine, once the bark is over.</summary>
    public const float WhineDelay = 1f;

    /// <summary>The ally runs at the chaser only while the chaser is closer than this.</summary>
    public float MobDistanceRun = 50f;

    /// <summary>The ally's animation controller: float "Speed", trigger "attack".</summary>
    public Animator? model;

    /// <summary>The message shown for the first seconds of a hold.</summary>
    public SceneObject? Morvik_Is_Go_UI;

    /// <summary>True from being sent until the chaser is reached.</summary>
    public bool SnarrowGo;

    /// <summary>True from the first frame the ally runs at the chaser until the hold ends; no carrot is offered meanwhile.</summary>
    public bool Snarrow_Working;

    bool IAllyOfficer.Snarrow_Working => Snarrow_Working;

    /// <summary>Hold radius: the agent's stopping distance, read when the ally starts.</summary>
    private float StoppingDistance;

    /// <summary>0 after being sent; 1 once the hold has begun.</summary>
    private int i_cpt;

    private Brumble? _chaser;
    private NavAgent? _chaserAgent;
    private AudioSource? _chaserSound;

    // The timed steps of a send and a hold, made when the ally wakes.
    private Delay? _whine;
    private Delay? _hideMessage;
    private Delay? _release;

    /// <summary>Holds begun so far.</summary>
    public int Holds { get; private set; }

    protected override void Awake()
    {
        _whine = CreateDelay(WhineWhileOutOfReach);
        _hideMessage = CreateDelay(UI_disable);
        _release = CreateDelay(ActivateRash);
    }

    protected override void Start()
    {
        Mob = Object.GetComponent<NavAgent>();
        if (Mob is not null) StoppingDistance = Mob.stoppingDistance;
        _chaser = Vorlag?.GetComponent<Brumble>();
        _chaserAgent = Vorlag?.GetComponent<NavAgent>();
        _chaserSound = Vorlag?.GetComponent<AudioSource>();
    }

    /// <summary>Sends the ally after the chaser; a strike left pending from an earlier hold is dropped.</summary>
    public void Snarrow_GO()
    {
        model?.ResetTrigger(CreatureMotion.AttackTrigger);
        SnarrowGo = true;
        i_cpt = 0;
        snarrow_bark?.Play();
        model?.SetBool(SitParameter, false);
        model?.SetTrigger(BarkTrigger);
        _whine?.Start(WhineDelay);
    }

    /// <summary>A second after being sent, the ally whines if it has not found the chaser to run at.</summary>
    public void WhineWhileOutOfReach()
    {
        if (SnarrowGo && !Snarrow_Working) snarrow_whine?.Play();
    }

    protected override void Update()
    {
        if (Vorlag is null || Mob is null) return;
        var chaser = Vorlag.Transform.Position;
        var d = Vector3.Distance(Transform.Position, chaser);
        if (d < MobDistanceRun && SnarrowGo)
        {
            Snarrow_Working = true;
            Mob.SetDestination(chaser);
            Mob.isStopped = false;
        }
        if (d <= StoppingDistance && i_cpt == 0 && SnarrowGo)
        {
            SnarrowGo = false;
            Mob.isStopped = true;
            if (_chaser is null) return;
            _chaser.Morvik_being_stopped_by_NPC = true;
            if (Morvik_Is_Go_UI is null) return;
            Morvik_Is_Go_UI.SetActive(true);
            model?.SetTrigger(CreatureMotion.AttackTrigger);
            StopRash();
            i_cpt = 1;
        }
        CreatureMotion.ShowSpeed(model, Mob);
    }

    /// <summary>Begins the hold: the chaser stops and falls silent; the message goes after 4 seconds, the hold after 20.</summary>
    public void StopRash()
    {
        _hideMessage?.Start(MessageSeconds);
        if (_chaserAgent is null) return;
        _chaserAgent.isStopped = true;
        if (_chaserSound is null) return;
        _chaserSound.Stop();
        _release?.Start(HoldSeconds);
        Holds++;
        snarrow_jumpscare?.Play();
    }

    /// <summary>20 seconds into the hold the chaser moves and sounds again and the ally can be sent anew.</summary>
    public void ActivateRash()
    {
        _chaserSound?.Play();
        if (_chaserAgent is not null) _chaserAgent.isStopped = false;
        if (_chaser is not null) _chaser.Morvik_being_stopped_by_NPC = false;
        Snarrow_Working = false;
    }

    /// <summary>4 seconds into the hold the message is hidden.</summary>
    public void UI_disable()
    {
        Morvik_Is_Go_UI?.SetActive(false);
    }
}
