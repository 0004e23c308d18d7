/*
 * Exposes the current AppStates value, UNSET until the first ChangeToState call.
 */
namespace Korvo.Core;

public sealed class AppStateMachine : SimpleStateMachineBase<AppStates>
{
    public AppStates CurrentState => _currenState;
}
