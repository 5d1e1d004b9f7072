/*
 * Tracks the names of the loaded scenes, so that banners can be held or dropped by what is open; a
 * single load replaces the list and an additive one appends to it.
 */
namespace Kestrune.Login;

public sealed partial class InAppNotification
{
    /// <summary>The loaded scenes, in load order.</summary>
    public sealed class SceneHistory
    {
        private readonly List<string> _scenes = new();

        public IReadOnlyList<string> History => _scenes;

        public void AddScene(string sceneName, LoadSceneMode loadSceneMode)
        {
            switch (loadSceneMode)
            {
                case LoadSceneMode.Single:
                    _scenes.Clear();
                    _scenes.Add(sceneName);
                    break;
                case LoadSceneMode.Additive:
                    _scenes.Add(sceneName);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(loadSceneMode), loadSceneMode, null);
            }
        }

        /// <summary>
        /// Takes off the first match, so a scene added twice needs two removals; an unknown name
        /// changes nothing.
        /// </summary>
        public void RemoveScene(string sceneName) => _scenes.Remove(sceneName);
    }
}
