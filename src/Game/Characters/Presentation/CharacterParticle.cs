using Engine;
using Engine.Particles;

namespace CoreScript.Character;

/// <summary>
/// The dust under a character's feet: it puffs lightly while walking, more while running, and
/// stops when the character stands. Sits two levels below the character, whose state it hears.
/// </summary>
public sealed class CharacterParticle : Component
{
    public const float WalkRate = 2f;
    public const float RunRate = 3.5f;

    public ParticleSystem particle;
    [RuntimeOnly] public ICharacterStatus characterStatus;
    [RuntimeOnly] public EmissionModule emission;

    protected override void Start()
    {
        if (particle == null) particle = GetComponent<ParticleSystem>();
        if (particle != null) emission = particle.emission;
        var grandparent = transform.parent?.parent;
        characterStatus = grandparent != null ? grandparent.gameObject.GetComponent<ICharacterStatus>() : null;
        if (characterStatus != null) characterStatus.OnStateChange += OnStateChange;
    }

    protected override void OnDestroy()
    {
        if (characterStatus != null) characterStatus.OnStateChange -= OnStateChange;
    }

    private void OnStateChange(string state)
    {
        if (particle == null) return;
        switch (state)
        {
            case Player.Run:
                emission.rateOverTime = RunRate;
                particle.Play();
                break;
            case Player.Walk:
                emission.rateOverTime = WalkRate;
                particle.Play();
                break;
            default:
                particle.Stop();
                break;
        }
    }
}
