using System.Collections;

namespace Vesperin.Flow;

/// <summary>
/// What <see cref="GameManager"/> drives. The calling order every manager may rely on:
/// <see cref="HasInitManager"/> (and <see cref="OnInitManager"/> when it answers true) before any phase; then
/// <see cref="OnPreStartManager"/>, <see cref="OnRegisterCallbacks"/>, <see cref="OnStartManager"/>,
/// <see cref="OnPostStartManager"/>, each finished on every manager before the next begins; frame calls only after
/// that; at shutdown <see cref="OnUnregisterCallbacks"/> before <see cref="OnStopManager"/>.
/// </summary>
public interface IManager
{
    bool HasInitManager();

    /// <summary>Asynchronous set-up, run as a routine; bring-up waits for it.</summary>
    IEnumerator OnInitManager();

    void OnPreStartManager();

    void OnStartManager();

    void OnPostStartManager();

    void OnRegisterCallbacks();

    void OnPreStartGame();

    void OnStartGame();

    void OnPostStartGame();

    void OnStopGame();

    void OnUpdateManager(float deltaTime);

    void OnLateUpdateManager(float deltaTime);

    void OnFixedUpdateManager();

    void OnUnregisterCallbacks();

    void OnStopManager();

    void SetUpdateFrames(int nbFrames);

    void OnPauseGame();

    void OnUnpauseGame();
}
