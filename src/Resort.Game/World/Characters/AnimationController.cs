/*
 * Forwards each parameter write to the assigned animator, addressed by hash or by name; while no
 * animator is assigned the null-conditional call drops the write, so callers need no check of
 * their own.
 */
using Engine;
using Engine.Animation;

namespace Resort.Game.World.Characters;

/// <summary>The one door through which code writes a model's animator parameters.</summary>
public sealed class AnimationController : Behaviour
{
    public Animator? animator;

    public void SetBool(int hash, bool value) => animator?.SetBool(hash, value);

    public void SetBool(string name, bool value) => animator?.SetBool(name, value);

    public void SetFloat(int hash, float value) => animator?.SetFloat(hash, value);

    public void SetFloat(string name, float value) => animator?.SetFloat(name, value);

    public void SetTrigger(int hash) => animator?.SetTrigger(hash);
}
