using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>Advances every enabled <see cref="Animator"/> in the frame's animation phase (after
/// the per-frame updates and routines, before late updates).</summary>
public sealed class AnimationSystem : RosterSystem<Animator>
{
    public override int Order => 10;

    protected override string What => "animator";

    protected override void Tick(Animator a, float dt, float unscaledDt)
        => a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : dt);
}

/// <summary>Teaches the content loader and binder the animation types when the engine assembly loads.</summary>
internal static class AnimationModule
{
#pragma warning disable CA2255 // the engine's modules register their asset types as the assembly loads
    [ModuleInitializer]
    internal static void Register()
    {
        Content.RegisterGlobalLoader(AnimatorController.Load, ".controller.json", ".json");
        Content.RegisterGlobalLoader(AnimationClip.Load, ".clip.json", ".json");
        ContentBinder.RegisterConverter((e, scope, where) => AnimationCurve.FromJson(e, where));
    }
#pragma warning restore CA2255
}
