/*
 * Adapts a scene object to the link interface tweens use, so that a tween can follow the object's
 * lifetime and active state. SetLink wraps the object through AsTweenLink and passes the wrapper
 * on with the chosen behaviour.
 */
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>Ties tweens to a scene object's lifetime: killed when it is destroyed.</summary>
public static class TweenLinks
{
    private sealed class GameObjectLink : ITweenLink
    {
        private readonly GameObject _gameObject;

        public GameObjectLink(GameObject gameObject)
        {
            _gameObject = gameObject;
        }

        /// <summary>
        /// An object whose destruction is only pending already counts as dead.
        /// </summary>
        public bool IsAlive => !_gameObject.IsDestroyed && !_gameObject.IsDestroyPending;

        public bool IsActive => _gameObject.ActiveInHierarchy;
    }

    public static ITweenLink AsTweenLink(this GameObject gameObject) => new GameObjectLink(gameObject);

    public static T SetLink<T>(this T tween, GameObject gameObject, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy)
        where T : Tween =>
        tween.SetLink(gameObject.AsTweenLink(), behaviour);
}
