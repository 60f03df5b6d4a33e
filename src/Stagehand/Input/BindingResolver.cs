/*
 * Builds the list of sources an action reads by walking its map's bindings once, in order, with a
 * little state carried along for the composite being filled. Resolve asks StartComposite to parse
 * a composite's header and Find to match each path against the devices. A composite becomes one
 * source, an ordinary control one of its own, and pointer controls are gathered into at most two
 * groups. Problems go through Report and the walk carries on with the next binding.
 */
using Stagehand.Diagnostics;

namespace Stagehand.Input;

/// <summary>
/// Turns an action's bindings into the sources it reads. Bindings that cannot be used (an unknown path, a control
/// of the wrong kind, a composite part out of place) are reported once each and left out; the rest still work.
/// Every pointer press an action is bound to (mouse button, pen tip, finger) becomes one source, and every pointer
/// position another, so the action sees the pointers as one (<see cref="PointerGroup"/>).
/// </summary>
internal static class BindingResolver
{
    /// <summary>
    /// Appends the controls it binds to the caller's list without clearing it, and returns the
    /// sources in the order their bindings first yielded one. A control matched by two bindings is
    /// appended twice.
    /// </summary>
    public static BindingSource[] Resolve(InputAction action, List<InputControl> controls)
    {
        var map = action.ActionMap;
        var asset = map.Asset;
        var mask = asset.BindingMask;
        var allDevices = action.System.Devices;
        var allowedDevices = asset.Devices;
        var bindings = map.Bindings;
        var sources = new List<BindingSource>();
        // One buffer serves all the lookups: Find clears and refills it, so each result must be
        // used up before the next call.
        var found = new List<InputControl>();
        CompositeBinding? composite = null;
        bool inComposite = false;
        PointerGroup? presses = null, positions = null;

        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.IsComposite)
            {
                // Set even when the composite belongs to another action or was rejected, so that
                // the parts after it are skipped quietly instead of being reported as parts
                // without a composite.
                inComposite = true;
                composite = binding.IsFor(action) ? StartComposite(action, binding) : null;
                if (composite is not null)
                {
                    // Added before its parts are known. The source holds a reference, so parts
                    // added further down still reach it.
                    sources.Add(new BindingSource(null, composite));
                }
                continue;
            }
            if (binding.IsPartOfComposite)
            {
                if (!inComposite)
                {
                    if (binding.IsFor(action))
                    {
                        Report(action, binding.Path ?? string.Empty, "is a composite part with no composite before it");
                    }
                    continue;
                }
                // The mask is tested on each part, not on the header, so a composite can end up
                // with some of its parts or none; with none it reads as zero.
                if (composite is null || mask is not null && !mask.Matches(binding))
                {
                    continue;
                }
                int part = composite.PartIndex(binding.Name);
                if (part < 0)
                {
                    Report(action, binding.Path ?? string.Empty, $"fills a part '{binding.Name}' that the composite does not have");
                    continue;
                }
                foreach (var control in Find(action, binding.Path, allDevices, allowedDevices, found))
                {
                    // Parts are buttons or axes; a vector control matched by a wildcard or a wrong
                    // path is left out without a report.
                    if (control.ValueKind == InputValueKind.Float)
                    {
                        composite.AddPart(part, control);
                        controls.Add(control);
                    }
                }
                continue;
            }
            // An ordinary binding ends the composite, so a part that comes after it counts as
            // stray.
            inComposite = false;
            composite = null;
            if (!binding.IsFor(action) || mask is not null && !mask.Matches(binding))
            {
                continue;
            }
            bool any = false, usable = false;
            foreach (var control in Find(action, binding.Path, allDevices, allowedDevices, found))
            {
                any = true;
                if (control.ValueKind == InputValueKind.None || !ControlLayouts.Accepts(action.ExpectedControlType, control.Layout))
                {
                    continue;
                }
                usable = true;
                controls.Add(control);
                if (control.PointerRole == PointerRole.None)
                {
                    sources.Add(new BindingSource(control, null));
                    continue;
                }
                // The ref aliases one of the two locals, so the group created below is kept for
                // later bindings. A mouse button and a finger press thus share one source holding
                // two controls.
                ref var group = ref control.PointerRole == PointerRole.Press ? ref presses : ref positions;
                if (group is null)
                {
                    group = new PointerGroup(control.PointerRole);
                    sources.Add(new BindingSource(null, null, group));
                }
                group.Add(control);
            }
            // A path that matched nothing is not reported here, since the device may simply be
            // absent or not allowed.
            if (any && !usable)
            {
                Report(action, binding.Path!, $"matches only controls that are not of the expected type '{action.ExpectedControlType}'");
            }
        }
        return [.. sources];
    }

    private static CompositeBinding? StartComposite(InputAction action, InputBinding binding)
    {
        var composite = CompositeBinding.Parse(binding.Path ?? string.Empty, out var problem);
        if (composite is null)
        {
            Report(action, binding.Path ?? string.Empty, problem!);
            return null;
        }
        if (!ControlLayouts.Accepts(action.ExpectedControlType, composite.OutputLayout))
        {
            Report(action, binding.Path!, $"gives a {composite.OutputLayout}, not the expected type '{action.ExpectedControlType}'");
            return null;
        }
        return composite;
    }

    private static List<InputControl> Find(InputAction action, string? path, IReadOnlyList<InputDevice> all, IReadOnlyList<InputDevice>? allowed, List<InputControl> found)
    {
        found.Clear();
        if (string.IsNullOrWhiteSpace(path))
        {
            // An empty path is a binding not assigned yet, not a mistake.
            return found;
        }
        if (InputControlPath.Resolve(path, all, found) is { } problem)
        {
            Report(action, path, problem);
        }
        // A null device list means no restriction; an empty one removes every match.
        if (allowed is not null)
        {
            found.RemoveAll(c => !allowed.Contains(c.Device));
        }
        return found;
    }

    /// <summary>
    /// The key leaves out the action, so two actions with the same problem on the same path share
    /// one warning, which names the first.
    /// </summary>
    private static void Report(InputAction action, string path, string problem) =>
        Log.WarningOnce("input-binding|" + path + "|" + problem, "Input", $"Binding '{path}' of action '{action}' {problem}; it is ignored.");
}
