/*
 * Lets a GameEvent call back each registered listener when raised.
 */
namespace Resort.Game.Framework.Events;

public interface IGameEventListener
{
    void OnEventRaised();
}
