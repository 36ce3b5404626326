namespace Gantry.Engine.Animation;

/// <summary>
/// Code that runs on an animator state: when the state is entered, each evaluation while it plays,
/// and when it is left. A state names its behaviours by stored type name; each animator makes its
/// own instances, found with <see cref="Animator.GetBehaviours{T}"/>.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
