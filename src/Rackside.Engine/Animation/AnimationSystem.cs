/*
 * Advances the registered Animator and Animation components once per AfterUpdate call, animators
 * first. Components register in OnEnable and unregister in OnDisable, so callbacks can change both
 * lists mid-pass. Each list is therefore copied to a reusable array first, and a component
 * registered during its own kind's pass waits for the next call.
 */
namespace Rackside.Engine.Animation;

/// <summary>Steps every enabled animator and clip player after Update, with scaled time.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animation> _players = new();
    private Animator[] _animatorPass = new Animator[16];
    private Animation[] _playerPass = new Animation[16];

    public AnimationSystem(Runtime rt) : base(rt)
    {
    }

    /// <summary>After navigation, so animators see this frame's agent speeds.</summary>
    public override int Order => 200;

    public IReadOnlyList<Animator> Animators => _animators;

    public IReadOnlyList<Animation> Players => _players;

    internal void Register(Animator a)
    {
        // A duplicate entry would advance the animator twice per frame.
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Unregister(Animator a) => _animators.Remove(a);

    internal void Register(Animation a)
    {
        if (!_players.Contains(a)) _players.Add(a);
    }

    internal void Unregister(Animation a) => _players.Remove(a);

    public override void AfterUpdate(float dt)
    {
        // Callbacks may enable, disable or destroy players: walk a snapshot and skip the ones gone quiet.
        int n = _animators.Count;
        // Grows with spare room: 17 animators replace 16 slots with 34.
        if (_animatorPass.Length < n) _animatorPass = new Animator[n * 2];
        _animators.CopyTo(_animatorPass);
        for (int i = 0; i < n; i++)
        {
            var a = _animatorPass[i];
            // Cleared so the reused array does not keep a removed component alive.
            _animatorPass[i] = null!;
            if (!a.isActiveAndEnabled) continue;
            try
            {
                a.Step(dt);
            }
            catch (Exception e)
            {
                Log.Error("Exception stepping " + a + ": " + e);
            }
        }
        // Counted after the animators ran, so a player enabled by an IK callback still steps this
        // frame.
        int m = _players.Count;
        if (_playerPass.Length < m) _playerPass = new Animation[m * 2];
        _players.CopyTo(_playerPass);
        for (int i = 0; i < m; i++)
        {
            var p = _playerPass[i];
            _playerPass[i] = null!;
            // Step itself catches what event and curve callbacks throw.
            if (p.isActiveAndEnabled) p.Step(dt);
        }
    }
}
