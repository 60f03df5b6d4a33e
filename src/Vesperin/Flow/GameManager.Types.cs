using Stagehand.Core;

namespace Vesperin.Flow;

public sealed partial class GameManager
{
    /// <summary>Decides in which game states a manager gets the frame calls.</summary>
    public enum ManagerType
    {
        /// <summary>Called in every running state (menus, pause, loading, gameplay).</summary>
        Engine = 0,

        /// <summary>Called only while a game is played.</summary>
        Gameplay = 1,
    }

    public enum GameState
    {
        Paused = 0,
        Gameplay = 1,
        Loading = 2,
        MainMenu = 3,
        Closing = 4,
    }

    /// <summary>One entry of the manager configuration, edited in the managers scene.</summary>
    public sealed class ManagerDataAssetReference
    {
        /// <summary>Template holding the manager component, on its root or on a child.</summary>
        public GameObject? Reference;

        public ManagerType Type = ManagerType.Engine;

        public int NbUpdateFrames = 1;
    }

    public delegate void FixedUpdateCall();

    /// <summary>A registered manager with the configuration entry it came from.</summary>
    public sealed class RuntimeManager
    {
        public RuntimeManager(IManager manager, ManagerDataAssetReference assetRef)
        {
            Manager = manager;
            AssetRef = assetRef;
            // Bound once so the fixed step does not go through the interface every time.
            FixedUpate = manager.OnFixedUpdateManager;
            manager.SetUpdateFrames(assetRef.NbUpdateFrames);
        }

        public IManager Manager { get; }

        public FixedUpdateCall FixedUpate { get; }

        public ManagerDataAssetReference AssetRef { get; }

        public ManagerType Type => AssetRef.Type;

        public int NbUpdateFrames => AssetRef.NbUpdateFrames;
    }
}
