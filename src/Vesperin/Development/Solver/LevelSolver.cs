using System.Diagnostics;
using System.Globalization;
using System.Text;
using Stagehand.Hosting;

namespace Vesperin.Development.Solver;

/// <summary>
/// Proves a level can be finished, and finds its shortest solution, by playing it: every move the player has in
/// every state the level can reach, each through the real input path of a fresh game (<see cref="GameSession"/>).
/// <para>
/// The states seen make a graph whose edges are moves. A game goes on from where its last move led as long as
/// untried moves are near; otherwise a fresh game is started and the shortest known way to the nearest state with
/// untried moves is replayed. Replayed moves must lead where they led before: the game is deterministic, so a move
/// that goes elsewhere means the state read misses something, and the proof stops there. When every state is
/// explored, the shortest way to the completion is the solution, and a state with no way to the completion is a
/// dead end. The solution is then played once more in a fresh game to record it as a script, and that script is
/// replayed on another fresh game, the way <c>--input</c> plays it, to check it completes the level.
/// </para>
/// </summary>
public static class LevelSolver
{
    /// <summary>A fresh load costs about this many moves of play; nearer states are reached in the running game.</summary>
    private const int FreshLoadMoves = 8;

    /// <summary>Dead ends listed by name in a report; the count says how many there are in all.</summary>
    private const int ListedDeadEnds = 8;

    /// <summary>The names the level database knows, as in the level data.</summary>
    public static IReadOnlyList<string> LevelNames(SolverOptions options) => [.. LevelCatalog.Read(options).Select(l => l.Name)];

    /// <summary>The name in the level data of the level <paramref name="name"/> stands for (that name, its scene or its asset), or null.</summary>
    public static string? FindLevel(string name, SolverOptions options) => LevelCatalog.Find(LevelCatalog.Read(options), name)?.Name;

    /// <summary>Solves the level named <paramref name="level"/> (by its name in the level data, its scene or its asset).</summary>
    public static SolveReport Solve(string level, SolverOptions? options = null)
    {
        options ??= new SolverOptions();
        var levels = LevelCatalog.Read(options);
        if (LevelCatalog.Find(levels, level) is not { } entry)
        {
            return new SolveReport
            {
                Level = level,
                Failure = $"No level is named \"{level}\"; the level database has: {string.Join(", ", levels.Select(l => $"\"{l.Name}\""))}.",
            };
        }
        return new Search(options, entry).Run();
    }

    private sealed class Node(LevelState state, IReadOnlyList<PlayerAction> actions)
    {
        public LevelState State { get; } = state;

        public Queue<PlayerAction> Untried { get; } = new(actions);

        /// <summary>Moves tried from here, by key, and where each led (null: the level completed).</summary>
        public Dictionary<string, (PlayerAction Action, Node? To)> Out { get; } = [];

        /// <summary>Moves from the start along known edges; <see cref="int.MaxValue"/> until reached.</summary>
        public int Distance { get; set; } = int.MaxValue;

        /// <summary>The last move of a shortest known way from the start.</summary>
        public (Node From, PlayerAction By)? Back { get; set; }
    }

    private sealed class Search(SolverOptions options, LevelCatalog.Entry level)
    {
        private readonly Dictionary<string, Node> _nodes = new(StringComparer.Ordinal);
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private Node? _start;
        private int _moves;
        private int _freshLoads;
        private bool _throughStartButton;
        private int _interactions;

        public SolveReport Run()
        {
            string? failure = Explore();
            Distances();
            var way = failure is null ? ShortestSolution() : null;
            List<PlayerAction>? solution = way?.Select(step => step.Action).ToList();
            if (failure is null && solution is null)
            {
                failure = $"\"{level.Name}\" cannot be completed: no move from any of the {_nodes.Count} reachable state(s) completes it.";
            }
            int deadCount = 0;
            var deadEnds = failure is null ? DeadEnds(out deadCount) : [];
            string? script = null;
            if (way is not null)
            {
                script = Record(way, deadCount, out string? recordFailure);
                failure ??= recordFailure;
            }
            if (failure is null && deadCount > 0)
            {
                failure = $"\"{level.Name}\" has dead ends: from some reachable states it can no longer be completed.";
            }
            return new SolveReport
            {
                Level = level.Name,
                Solution = solution,
                Script = script,
                ThroughStartButton = _throughStartButton,
                Interactions = _interactions,
                DeadEnds = deadEnds,
                DeadEndCount = deadCount,
                Failure = failure,
                States = _nodes.Count,
                MovesTried = _moves,
                FreshLoads = _freshLoads,
                Elapsed = _clock.Elapsed,
            };
        }

        /// <summary>Plays every untried move of every reachable state within the bounds; a failure says why it had to stop.</summary>
        private string? Explore()
        {
            GameSession? game = null;
            try
            {
                game = Fresh(out var current, out string? failure);
                if (failure is not null)
                {
                    return failure;
                }
                while (true)
                {
                    if (_nodes.Count > options.MaxStates)
                    {
                        return $"The search stopped after {options.MaxStates} distinct states; the level may have more (a counter that grows without end?).";
                    }
                    if (current is { Untried.Count: > 0 } && current.Distance < options.MaxDepth)
                    {
                        var action = current.Untried.Dequeue();
                        var outcome = game!.Perform(action, 0);
                        _moves++;
                        if (outcome.Failure is not null)
                        {
                            return $"{Capitalised(outcome.Failure)}; reached by: {Describe([.. WayTo(current), action])}.";
                        }
                        var to = outcome.Completed ? null : Intern(outcome.State!, game);
                        if (to is not null && to.Distance == int.MaxValue)
                        {
                            to.Distance = current.Distance + 1;
                            to.Back = (current, action);
                        }
                        current.Out[action.Key] = (action, to);
                        current = to;
                        continue;
                    }

                    Distances();
                    var open = _nodes.Values.Where(IsOpen).OrderBy(n => n.Distance).FirstOrDefault();
                    if (open is null)
                    {
                        var beyond = _nodes.Values.Count(n => n.Untried.Count > 0);
                        return beyond == 0 ? null
                            : $"The search stopped at {options.MaxDepth} moves from the start: {beyond} state(s) beyond that are unexplored, so the level is not proved.";
                    }
                    var near = current is null ? null : NearestOpen(current);
                    List<(PlayerAction Action, Node To)> way;
                    if (near is not null && near.Count <= open.Distance + FreshLoadMoves)
                    {
                        way = near;
                    }
                    else
                    {
                        game!.Dispose();
                        game = Fresh(out current, out failure);
                        if (failure is not null)
                        {
                            return failure;
                        }
                        way = Way(open);
                    }
                    foreach (var (action, to) in way)
                    {
                        var outcome = game!.Perform(action, 0);
                        if (outcome.Where != to.State.Key)
                        {
                            return Diverged(current!, action, to, outcome);
                        }
                        current = to;
                    }
                }
            }
            finally
            {
                game?.Dispose();
            }
        }

        private bool IsOpen(Node n) => n.Untried.Count > 0 && n.Distance < options.MaxDepth;

        /// <summary>A fresh game in the level, at the start state (the same one every time, or the proof stops).</summary>
        private GameSession? Fresh(out Node? start, out string? failure)
        {
            start = null;
            _freshLoads++;
            var game = GameSession.Boot(options, level.AssetPath, out failure);
            if (game is null)
            {
                failure = $"A fresh game of \"{level.Name}\" failed: {failure}.";
                return null;
            }
            _throughStartButton = game.ThroughStartButton;
            var outcome = game.EnterLevel();
            _interactions = game.InteractionCount;
            if (outcome.State is null)
            {
                failure = outcome.Completed ? $"\"{level.Name}\" completed before any move." : $"A fresh game of \"{level.Name}\" failed: {outcome.Failure}.";
                return game;
            }
            if (_start is not null && outcome.State.Key != _start.State.Key)
            {
                failure = $"Two fresh games of \"{level.Name}\" started in different states: {string.Join(", ", outcome.State.ChangesFrom(_start.State))}.";
                return game;
            }
            start = Intern(outcome.State, game);
            if (_start is null)
            {
                _start = start;
                start.Distance = 0;
            }
            options.Progress?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  fresh load {_freshLoads}: {_nodes.Count} state(s), {_moves} move(s) tried, {_clock.Elapsed.TotalSeconds:0.0} s"));
            return game;
        }

        private Node Intern(LevelState state, GameSession game)
        {
            if (!_nodes.TryGetValue(state.Key, out var node))
            {
                node = new Node(state, game.AvailableActions());
                _nodes.Add(state.Key, node);
            }
            return node;
        }

        /// <summary>Shortest distances and ways from the start along the moves known so far.</summary>
        private void Distances()
        {
            if (_start is null)
            {
                return;
            }
            foreach (var n in _nodes.Values)
            {
                n.Distance = int.MaxValue;
                n.Back = null;
            }
            _start.Distance = 0;
            var queue = new Queue<Node>([_start]);
            while (queue.TryDequeue(out var n))
            {
                foreach (var (action, to) in n.Out.Values)
                {
                    if (to is not null && to.Distance == int.MaxValue)
                    {
                        to.Distance = n.Distance + 1;
                        to.Back = (n, action);
                        queue.Enqueue(to);
                    }
                }
            }
        }

        /// <summary>The moves of the shortest known way from the start to <paramref name="node"/>.</summary>
        private static List<PlayerAction> WayTo(Node node) => [.. Way(node).Select(step => step.Action)];

        /// <summary>The shortest known way from the start to <paramref name="node"/>, each move with the state it leads to.</summary>
        private static List<(PlayerAction Action, Node To)> Way(Node node)
        {
            var steps = new List<(PlayerAction, Node)>();
            for (var n = node; n.Back is { } back; n = back.From)
            {
                steps.Add((back.By, n));
            }
            steps.Reverse();
            return steps;
        }

        /// <summary>The shortest way, along known moves, from <paramref name="from"/> to a state with moves left to try.</summary>
        private List<(PlayerAction Action, Node To)>? NearestOpen(Node from)
        {
            var back = new Dictionary<Node, (Node From, PlayerAction By)> { [from] = default };
            var queue = new Queue<Node>([from]);
            while (queue.TryDequeue(out var n))
            {
                if (IsOpen(n))
                {
                    var steps = new List<(PlayerAction, Node)>();
                    for (var m = n; m != from; m = back[m].From)
                    {
                        steps.Add((back[m].By, m));
                    }
                    steps.Reverse();
                    return steps;
                }
                foreach (var (action, to) in n.Out.Values)
                {
                    if (to is not null && back.TryAdd(to, (n, action)))
                    {
                        queue.Enqueue(to);
                    }
                }
            }
            return null;
        }

        /// <summary>The shortest known way from the start to the completion, each move with the state it leads to (null: completed).</summary>
        private List<(PlayerAction Action, Node? To)>? ShortestSolution()
        {
            var completing = _nodes.Values.Where(n => n.Distance != int.MaxValue && n.Out.Values.Any(e => e.To is null))
                .OrderBy(n => n.Distance).FirstOrDefault();
            if (completing is null)
            {
                return null;
            }
            return [.. Way(completing).Select(step => (step.Action, (Node?)step.To)), (completing.Out.Values.First(e => e.To is null).Action, null)];
        }

        /// <summary>
        /// Every state that cannot reach the completion along the moves played. Only the first state of each hopeless
        /// stretch is listed (the one the last move of its way made hopeless); what follows it is hopeless too.
        /// </summary>
        private List<DeadEnd> DeadEnds(out int count)
        {
            var hopeful = new HashSet<Node>(_nodes.Values.Where(n => n.Out.Values.Any(e => e.To is null)));
            bool grew = true;
            while (grew)
            {
                grew = false;
                foreach (var n in _nodes.Values)
                {
                    if (!hopeful.Contains(n) && n.Out.Values.Any(e => e.To is not null && hopeful.Contains(e.To)))
                    {
                        grew |= hopeful.Add(n);
                    }
                }
            }
            var dead = _nodes.Values.Where(n => !hopeful.Contains(n)).ToList();
            count = dead.Count;
            return [.. dead.Where(n => n.Back is { } back && hopeful.Contains(back.From))
                .OrderBy(n => n.Distance)
                .Take(ListedDeadEnds)
                .Select(n => new DeadEnd(WayTo(n), n.State.ChangesFrom(_start!.State)))];
        }

        /// <summary>Plays the solution in a fresh game to record it as a script, then checks the script on another.</summary>
        private string? Record(List<(PlayerAction Action, Node? To)> solution, int deadEnds, out string? failure)
        {
            failure = null;
            string? script;
            using (var game = GameSession.Boot(options, level.AssetPath, out failure))
            {
                _freshLoads++;
                if (game is null)
                {
                    failure = $"The fresh game to record the solution failed: {failure}.";
                    return null;
                }
                var outcome = game.EnterLevel();
                var at = _start!;
                for (int i = 0; i < solution.Count; i++)
                {
                    var (action, to) = solution[i];
                    if (outcome.Where != at.State.Key)
                    {
                        failure = $"Played again, the solution went astray before its move {i + 1}: {outcome.Failure ?? string.Join(", ", outcome.State?.ChangesFrom(at.State) ?? [])}.";
                        return null;
                    }
                    outcome = game.Perform(action, i + 1);
                    if (to is null)
                    {
                        break;
                    }
                    at = to;
                }
                if (!outcome.Completed)
                {
                    failure = $"Played again, the solution did not complete \"{level.Name}\" ({outcome.Failure ?? "it stopped short"}).";
                    return null;
                }
                script = Format(game, solution.Count, deadEnds);
            }
            using (var replay = GameSession.Boot(options, level.AssetPath, out failure, drawn: true))
            {
                _freshLoads++;
                if (replay is null)
                {
                    failure = $"The fresh game to replay the script failed: {failure}.";
                    return script;
                }
                var commands = InputScript.Parse(script, out var errors);
                if (errors.Count > 0 || !replay.PlaysToCompletion(commands))
                {
                    failure = errors.Count > 0
                        ? $"The printed script does not parse: {string.Join("; ", errors)}."
                        : $"The printed script, replayed from a fresh start, did not complete \"{level.Name}\".";
                }
            }
            return script;
        }

        private string Format(GameSession game, int moves, int deadEnds)
        {
            var text = new StringBuilder();
            text.AppendLine($"# \"{level.Name}\": its shortest solution, {moves} move(s), found by the level solver (vesperin --solve \"{level.Name}\").");
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"# {_nodes.Count} state(s), {_moves} move(s) tried, {_freshLoads} fresh load(s), {_clock.Elapsed.TotalSeconds:0.0} s; ")
                + (deadEnds == 0 ? "every reachable state can still be completed." : $"{deadEnds} dead end(s), see the solver's report."));
            string level1 = game.ThroughStartButton ? string.Empty : $"--level \"{level.Name}\" ";
            text.AppendLine($"# From a fresh install: vesperin {level1}--data-dir EMPTY_FOLDER --input THIS_FILE (add --headless for no window).");
            foreach (var line in game.Lines)
            {
                text.AppendLine($"{InputScript.Format(line.Command),-40} # {line.Comment}");
            }
            return text.ToString();
        }

        private string Diverged(Node from, PlayerAction action, Node expected, MoveOutcome outcome)
        {
            string changes = outcome.State is { } state ? string.Join(", ", state.ChangesFrom(expected.State)) : outcome.Failure ?? "the level completed";
            return $"The move '{action}' after {Describe(WayTo(from))} led elsewhere than it did before ({changes}): "
                + "what the solver reads of a state misses something that decides where a move leads, so nothing is proved.";
        }

        private static string Describe(IReadOnlyList<PlayerAction> moves) => moves.Count == 0 ? "the start" : string.Join("; ", moves);

        private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
    }
}
