using System.Globalization;
using Stagehand;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Hosting;
using Stagehand.Physics2D;
using Stagehand.UI;
using Vesperin.Flow;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;

namespace Vesperin.Development.Solver;

/// <summary>
/// One fresh game on the real content, headless, as the executable starts it: booted from the first scene with no
/// stored progress, the level started from the main menu, every move given as scripted input through the real
/// device path and timed as a script file would time it, so that the commands it records replay the same frames.
/// <para>
/// After each move it runs frames until the game is quiet: no scripted input left, no drag, no transition, clip
/// or storyboard, no tween and no routine running, every animator resting (not cross-fading, and its state either
/// looping or played to its end), the level in play; and all of that for several frames with the same
/// <see cref="LevelState"/> at both ends. Quiet is what the player waits for before the next move: nothing the last
/// move started is still under way, so the state read then is where the move led.
/// </para>
/// </summary>
internal sealed class GameSession : IDisposable
{
    /// <summary>A move is given this long after the game came to rest (and on a whole millisecond, as a script prints it).</summary>
    public const double LeadSeconds = 0.25;

    /// <summary>Frames the game must stay quiet, with the same state at both ends, to count as at rest.</summary>
    public const int QuietFrames = 6;

    public const double DragSeconds = 0.5;

    /// <summary>Seconds of game time the boot and the way into the level may take.</summary>
    private const double StartSeconds = 60;

    private readonly SolverOptions _options;
    private readonly string _levelAsset;
    private readonly List<ScriptLine> _lines = [];
    private readonly List<Animator> _animators = [];
    private LevelData? _level;
    private Scene? _scene;
    private bool _completed;

    private GameSession(SolverOptions options, string levelAsset, bool drawn)
    {
        _options = options;
        _levelAsset = levelAsset;
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = options.ContentRoot,
            ContentAssemblies = options.ContentAssemblies,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        });
        Host = new HeadlessHost(Runtime) { BuildsDrawList = drawn };
        LevelManager.OnLevelCompleted += level => _completed |= level == _level;
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    /// <summary>The main menu's Start plays the level; otherwise it is started as its card would start it, after the splash.</summary>
    public bool ThroughStartButton { get; private set; }

    public bool Completed => _completed;

    /// <summary>The commands given so far, the way into the level included.</summary>
    public IReadOnlyList<ScriptLine> Lines => _lines;

    private double Now => Runtime.Time.RealtimeSinceStartup;

    /// <summary>
    /// Boots to the main menu and chooses how the level will be started. The choice depends only on the content, so a
    /// replay of the same script makes the same one. Null with <paramref name="failure"/> when the game cannot get there.
    /// </summary>
    /// <param name="drawn">Build each frame's picture, as a run with <c>--input</c> does; the search leaves it out to go faster.</param>
    public static GameSession? Boot(SolverOptions options, string levelAsset, out string? failure, bool drawn = false)
    {
        var session = new GameSession(options, levelAsset, drawn);
        failure = session.BootToMenu();
        if (failure is null)
        {
            return session;
        }
        session.Dispose();
        return null;
    }

    private string? BootToMenu()
    {
        string first = Runtime.Content.Project.FirstScene;
        if (Runtime.Scenes.LoadScene(first) is null)
        {
            return $"the first scene '{first}' could not be loaded";
        }
        if (!RunUntil(() => MainMenuManager.MainMenuActive && !GameManager.IsInitializingManagers, StartSeconds))
        {
            return "the game never reached its main menu";
        }
        _level = Runtime.Content.Load<LevelData>(_levelAsset);
        if (_level is null)
        {
            return $"the level '{_levelAsset}' could not be loaded";
        }
        ThroughStartButton = LevelManager.LevelToLoad == _level && HandlerButton(nameof(MainMenuManager.CALLBACK_BUTTON_START)) is not null;
        if (!ThroughStartButton)
        {
            LevelLaunch.Arm(_levelAsset);
        }
        return null;
    }

    /// <summary>Taps through the splash and the main menu into the level, and waits until it is in play and quiet.</summary>
    public MoveOutcome EnterLevel()
    {
        // A fresh install asks for consent first; "Not now" answers it without collecting anything.
        if (TermsButton(nameof(UICanvasBase.HideCanvas)) is { } notNow)
        {
            if (Give(ScriptVerb.Tap, notNow, null, "the consent card: not now") is { } failure)
            {
                return MoveOutcome.Failed(failure);
            }
            if (!RunUntil(() => TermsButton(nameof(UICanvasBase.HideCanvas)) is null, StartSeconds))
            {
                return MoveOutcome.Failed("the consent card never went");
            }
        }
        if (HandlerButton(nameof(MainMenuManager.Button_Splash)) is { } splash)
        {
            string comment = ThroughStartButton ? "the splash" : $"the splash; the level then starts as its card would start it (vesperin --level \"{_level!.EditorName}\")";
            if (Give(ScriptVerb.Tap, splash, null, comment) is { } failure)
            {
                return MoveOutcome.Failed(failure);
            }
            if (!RunUntil(() => !SplashShows(), StartSeconds))
            {
                return MoveOutcome.Failed("the splash never went");
            }
        }
        if (ThroughStartButton && HandlerButton(nameof(MainMenuManager.CALLBACK_BUTTON_START)) is { } start
            && Give(ScriptVerb.Tap, start, null, $"the main menu's Start plays \"{_level!.EditorName}\"") is { } startFailure)
        {
            return MoveOutcome.Failed(startFailure);
        }
        if (!RunUntil(() => LevelManager.CurrentLevel == _level && LevelScene() is not null, StartSeconds))
        {
            return MoveOutcome.Failed("the level never loaded");
        }
        _scene = LevelScene();
        return Settle("the way into the level");
    }

    private Scene? LevelScene() => Runtime.Scenes.GetSceneByName(_level?.SceneRef ?? string.Empty);

    private static bool SplashShows() => Runtime.Current.Scenes.FindObjectOfType<SplashScreen_UI>() is not null;

    /// <summary>The interactions the level registered (every component derived from the interaction base in its scene).</summary>
    public int InteractionCount => InteractionManager.Instance?.Interactions.Count(i => i.Exists() && i.GameObject.Scene == _scene) ?? 0;

    /// <summary>The state of the level now.</summary>
    public LevelState Read() => StateReader.Read(_scene!);

    /// <summary>
    /// Every move the player has now: a tap on each interaction (and on a level's goal) that a press at its centre
    /// reaches, and a drag of each item the bar shows onto each drop target a release at its centre reaches. Moves on
    /// the level's end come last, so the rest of a state is tried before a move that ends the game.
    /// </summary>
    public IReadOnlyList<PlayerAction> AvailableActions()
    {
        var paths = StateReader.Paths(_scene!);
        var taps = new List<PlayerAction>();
        var targets = new List<(string Path, string Kind, bool End)>();
        var seen = new HashSet<GameObject>();
        int layer = InteractionManager.Interaction_Layer;
        foreach (var interaction in InteractionManager.Instance?.Interactions ?? [])
        {
            var go = interaction.GameObject;
            if (interaction.IsDestroyed || go.Scene != _scene || !seen.Add(go) || !go.ActiveInHierarchy || go.Layer != layer
                || go.GetComponent<Collider2D>() is not { IsActiveAndEnabled: true } || !OnScreen(go, out var point))
            {
                continue;
            }
            var components = go.GetComponents<InteractionBase>();
            string kind = string.Join("+", components.Select(c => c.GetType().Name));
            bool end = components.Any(c => c.IsEndLevel);
            if (PointerProbe.TapReaches(go, point))
            {
                taps.Add(new PlayerAction(PlayerActionKind.Tap, paths[go], kind, end));
            }
            if (go.GetComponent<IDrop>() is not null && PointerProbe.DropReaches(go, point))
            {
                targets.Add((paths[go], kind, end));
            }
        }
        // The stand-in goal of a level still to be built answers a press on its collider.
        foreach (var root in _scene!.RootObjects)
        {
            foreach (var goal in root.GetComponentsInChildren<LevelGoalPlaceholder>())
            {
                var go = goal.GameObject;
                if (go.GetComponent<Collider2D>() is { IsActiveAndEnabled: true } && OnScreen(go, out var point) && !PointerProbe.UnderUI(point, ignoreInventory: false))
                {
                    taps.Add(new PlayerAction(PlayerActionKind.Tap, paths[go], nameof(LevelGoalPlaceholder), EndsLevel: true));
                }
            }
        }
        var drags = new List<PlayerAction>();
        if (UIManager.Instance?.InventoryCanvas is { IsShown: true })
        {
            foreach (var (item, slot) in StateReader.ShownItems())
            {
                if (!OnScreen(slot, out _))
                {
                    continue;
                }
                foreach (var (path, kind, end) in targets)
                {
                    drags.Add(new PlayerAction(PlayerActionKind.Drag, path, kind, end, StateReader.ItemName(item)));
                }
            }
        }
        return [.. taps.Concat(drags).OrderBy(a => a.EndsLevel)];
    }

    private bool OnScreen(GameObject go, out System.Numerics.Vector2 point)
    {
        point = Runtime.LocateOnScreen(go) ?? new System.Numerics.Vector2(-1, -1);
        return PointerProbe.IsOnScreen(point, Runtime);
    }

    /// <summary>Plays one move through the scripted input and waits for where it leads.</summary>
    public MoveOutcome Perform(PlayerAction action, int number)
    {
        var paths = StateReader.Paths(_scene!);
        var target = paths.FirstOrDefault(p => p.Value == action.TargetPath).Key;
        if (target is null || !target.ActiveInHierarchy)
        {
            return MoveOutcome.Failed($"'{action.TargetPath}' is not in play for the move '{action}'");
        }
        GameObject? slot = null;
        if (action.Kind == PlayerActionKind.Drag)
        {
            slot = StateReader.ShownItems().FirstOrDefault(s => StateReader.ItemName(s.Key) == action.Item).Value;
            if (slot is null)
            {
                return MoveOutcome.Failed($"the bar does not show {action.Item} for the move '{action}'");
            }
        }
        string? failure = action.Kind == PlayerActionKind.Tap
            ? Give(ScriptVerb.Tap, target, null, $"{number}. {action}")
            : Give(ScriptVerb.Drag, slot!, target, $"{number}. {action}");
        return failure is null ? Settle($"the move '{action}'") : MoveOutcome.Failed(failure);
    }

    /// <summary>
    /// Schedules one command on the millisecond grid a script file keeps, aimed at objects by names that find them
    /// now (the shortest end of their path that <c>@Name</c> resolves to them), and runs until it has been played.
    /// </summary>
    private string? Give(ScriptVerb verb, GameObject from, GameObject? to, string comment)
    {
        if (ScriptName(from) is not { } fromName || to is not null && ScriptName(to) is null)
        {
            return $"no @name finds '{(ScriptName(from) is null ? from : to!).Transform.HierarchyPath}' alone";
        }
        double time = Math.Ceiling((Now + LeadSeconds) * 1000 - 1e-6) / 1000;
        var command = verb == ScriptVerb.Drag
            ? new ScriptCommand(time, verb, new ScriptTarget(null, fromName), new ScriptTarget(null, ScriptName(to!)), DragSeconds)
            : new ScriptCommand(time, verb, new ScriptTarget(null, fromName));
        _lines.Add(new ScriptLine(command, comment));
        Host.PlayScript([command]);
        return RunUntil(() => Host.ScriptFinished, _options.MaxSettleSeconds) ? null : $"the input for '{comment}' never finished";
    }

    /// <summary>The shortest end of the object's path that the scripted input's <c>@</c> finds it by, or null.</summary>
    private string? ScriptName(GameObject go)
    {
        var parts = go.Transform.HierarchyPath.Split('/');
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            string name = string.Join('/', parts[i..]);
            if (Runtime.Scenes.Find(name) == go)
            {
                return name;
            }
        }
        return null;
    }

    /// <summary>Runs frames until the game is at rest, or the level completes, or the time allowed runs out.</summary>
    private MoveOutcome Settle(string what)
    {
        int limit = (int)Math.Ceiling(_options.MaxSettleSeconds / Host.FrameSeconds);
        int quiet = 0;
        LevelState? first = null;
        string busy = "nothing";
        for (int frame = 0; frame <= limit; frame++)
        {
            if (_completed)
            {
                return MoveOutcome.Complete;
            }
            if (LevelManager.CurrentLevel != _level)
            {
                return MoveOutcome.Failed($"after {what} the game left the level without completing it");
            }
            if (Busy() is { } reason)
            {
                busy = reason;
                quiet = 0;
            }
            else if (++quiet == 1)
            {
                first = Read();
            }
            else if (quiet >= QuietFrames)
            {
                var last = Read();
                if (last.Key == first!.Key)
                {
                    return MoveOutcome.Settled(last);
                }
                busy = "the level keeps changing: " + string.Join(", ", last.ChangesFrom(first));
                first = last;
                quiet = 1;
            }
            Host.RunFrame();
        }
        return MoveOutcome.Failed(string.Create(CultureInfo.InvariantCulture,
            $"after {what} the game never came to rest within {_options.MaxSettleSeconds:0.#} s of game time ({busy})"));
    }

    /// <summary>What keeps the game from being at rest, or null when nothing does.</summary>
    private string? Busy()
    {
        if (!Host.ScriptFinished || Runtime.Input.Pointers.Pressed)
        {
            return "the input is still being played";
        }
        if (!LevelGoalPlaceholder.IsLevelInPlay)
        {
            return "the level is not in play (a menu, a transition or a load)";
        }
        if (TransitionManager.Instance is { IsQueued: true })
        {
            return "a transition waits";
        }
        if (UIManager.IsPlayingVideo)
        {
            return "a clip plays";
        }
        if (UIManager.Instance is { InStoryboard: true })
        {
            return "a storyboard runs";
        }
        if (InteractionManager.Instance is { IsDragging: true })
        {
            return "an item is being dragged";
        }
        if (Runtime.Tweens.ActiveCount > 0)
        {
            return $"{Runtime.Tweens.ActiveCount} tween(s) run";
        }
        if (Runtime.RunningRoutineCount > 0)
        {
            return $"{Runtime.RunningRoutineCount} routine(s) run";
        }
        _animators.Clear();
        Runtime.Scenes.FindObjectsOfType(_animators);
        foreach (var animator in _animators)
        {
            if (!animator.IsActiveAndEnabled || !animator.HasController)
            {
                continue;
            }
            var state = animator.GetCurrentAnimatorStateInfo(0);
            if (animator.IsInTransition(0) || state.IsValid && !state.Loop && state.Length > 0 && animator.Speed != 0 && state.NormalizedTime < 1f)
            {
                return $"'{animator.Transform.HierarchyPath}' animates ({state})";
            }
        }
        return null;
    }

    /// <summary>
    /// Plays a whole script on this fresh game (booted, nothing given yet) and says whether the level completes within
    /// the script's time and the settling time after it.
    /// </summary>
    public bool PlaysToCompletion(IReadOnlyList<ScriptCommand> script)
    {
        Host.PlayScript(script);
        double end = script.Count == 0 ? 0 : script.Max(c => c.Time + c.Duration);
        return RunUntil(() => _completed || Host.ScriptFinished && Now > end + _options.MaxSettleSeconds, end + 2 * _options.MaxSettleSeconds) && _completed;
    }

    private bool RunUntil(Func<bool> condition, double seconds) => Host.RunUntil(condition, (int)Math.Ceiling(seconds / Host.FrameSeconds));

    /// <summary>The active button whose click calls the main menu's handler of that name.</summary>
    /// <summary>The consent card's button calling <paramref name="handler"/> on it, while the card takes taps.</summary>
    private GameObject? TermsButton(string handler)
    {
        var buttons = new List<Button>();
        Runtime.Scenes.FindObjectsOfType(buttons);
        return buttons.FirstOrDefault(b => b.IsActiveAndEnabled && b.GetComponentInParent<CanvasGroup>() is not { BlocksRaycasts: false }
            && b.OnClick.Any(c => c.method == handler && c.target is TermsUICanvas))?.GameObject;
    }

    private GameObject? HandlerButton(string handler)
    {
        var buttons = new List<Button>();
        Runtime.Scenes.FindObjectsOfType(buttons);
        return buttons.FirstOrDefault(b => b.IsActiveAndEnabled && b.OnClick.Any(c => c.method == handler))?.GameObject;
    }

    public void Dispose() => Runtime.Dispose();
}
