using System.Collections;
using Stagehand;
using Stagehand.Input;

namespace Vesperin.Services;

/// <summary>
/// The player's input actions: the "PlayerInputActions" asset, built from its text form in
/// <c>content/Input/PlayerInputActions.inputactions.json</c> each time a wrapper is made (so every wrapper owns its
/// own asset), with its actions looked up once by name. A missing map or action fails here, loudly, rather than
/// later as a silent null.
/// </summary>
public sealed class PlayerInputActions : IEnumerable<InputAction>, IDisposable
{
    /// <summary>Where the asset's text form lives under the content root.</summary>
    public const string AssetPath = "Input/PlayerInputActions" + InputActionSystem.AssetExtension;

    /// <summary>What a listener of a map is: one method per action, given each started, performed and canceled notification.</summary>
    public interface IDefaultActions
    {
        void OnNavigate(InputActionCallbackContext context);

        void OnSubmit(InputActionCallbackContext context);

        void OnCancel(InputActionCallbackContext context);

        void OnClick(InputActionCallbackContext context);

        void OnPoint(InputActionCallbackContext context);

        void OnRightClick(InputActionCallbackContext context);
    }

    public interface IEmptyActions
    {
        void OnNewaction(InputActionCallbackContext context);
    }

    private readonly InputActionMap m_Default;
    private readonly Listeners<IDefaultActions> m_DefaultActionsCallbackInterfaces;
    private readonly InputAction m_Default_Navigate;
    private readonly InputAction m_Default_Submit;
    private readonly InputAction m_Default_Cancel;
    private readonly InputAction m_Default_Click;
    private readonly InputAction m_Default_Point;
    private readonly InputAction m_Default_RightClick;

    private readonly InputActionMap m_Empty;
    private readonly Listeners<IEmptyActions> m_EmptyActionsCallbackInterfaces;
    private readonly InputAction m_Empty_Newaction;

    /// <summary>Builds the asset from the content file of the current runtime.</summary>
    public PlayerInputActions() : this(ReadAssetText())
    {
    }

    /// <summary>Builds the asset from its text form.</summary>
    public PlayerInputActions(string json)
    {
        asset = InputActionAsset.FromJson(json);
        m_Default = asset.FindActionMap("Default", throwIfNotFound: true)!;
        m_Default_Navigate = m_Default.FindAction("Navigate", throwIfNotFound: true)!;
        m_Default_Submit = m_Default.FindAction("Submit", throwIfNotFound: true)!;
        m_Default_Cancel = m_Default.FindAction("Cancel", throwIfNotFound: true)!;
        m_Default_Click = m_Default.FindAction("Click", throwIfNotFound: true)!;
        m_Default_Point = m_Default.FindAction("Point", throwIfNotFound: true)!;
        m_Default_RightClick = m_Default.FindAction("RightClick", throwIfNotFound: true)!;
        m_Empty = asset.FindActionMap("Empty", throwIfNotFound: true)!;
        m_Empty_Newaction = m_Empty.FindAction("New action", throwIfNotFound: true)!;
        m_DefaultActionsCallbackInterfaces = new(listener =>
        [
            (m_Default_Navigate, listener.OnNavigate), (m_Default_Submit, listener.OnSubmit), (m_Default_Cancel, listener.OnCancel),
            (m_Default_Click, listener.OnClick), (m_Default_Point, listener.OnPoint), (m_Default_RightClick, listener.OnRightClick),
        ]);
        m_EmptyActionsCallbackInterfaces = new(listener => [(m_Empty_Newaction, listener.OnNewaction)]);
    }

    public InputActionAsset asset { get; }

    public InputBinding? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    public IReadOnlyList<InputDevice>? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;

    public IEnumerable<InputBinding> bindings => asset.Bindings;

    public DefaultActions Default => new(this);

    public EmptyActions Empty => new(this);

    public bool Contains(InputAction action) => asset.Contains(action);

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Destroys the asset; its actions stop delivering values.</summary>
    public void Dispose() => asset.Dispose();

    private static string ReadAssetText()
    {
        var content = Runtime.Current.Content;
        var path = content.FullPath(AssetPath);
        if (path is null || !File.Exists(path))
        {
            throw new FileNotFoundException($"The input actions asset is missing from the content ({AssetPath}).", path ?? AssetPath);
        }
        return File.ReadAllText(path);
    }

    /// <summary>The "Default" map: the pointer, navigation and the two UI buttons.</summary>
    public readonly struct DefaultActions
    {
        private readonly PlayerInputActions m_Wrapper;

        public DefaultActions(PlayerInputActions wrapper)
        {
            m_Wrapper = wrapper;
        }

        public InputAction Navigate => m_Wrapper.m_Default_Navigate;

        public InputAction Submit => m_Wrapper.m_Default_Submit;

        public InputAction Cancel => m_Wrapper.m_Default_Cancel;

        public InputAction Click => m_Wrapper.m_Default_Click;

        public InputAction Point => m_Wrapper.m_Default_Point;

        public InputAction RightClick => m_Wrapper.m_Default_RightClick;

        public bool enabled => Get().Enabled;

        public InputActionMap Get() => m_Wrapper.m_Default;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Hooks a listener to every action's notifications; a null listener or one already added is ignored.</summary>
        public void AddCallbacks(IDefaultActions? instance) => m_Wrapper.m_DefaultActionsCallbackInterfaces.Add(instance);

        public void RemoveCallbacks(IDefaultActions instance) => m_Wrapper.m_DefaultActionsCallbackInterfaces.Remove(instance);

        /// <summary>Replaces every listener with <paramref name="instance"/>.</summary>
        public void SetCallbacks(IDefaultActions instance) => m_Wrapper.m_DefaultActionsCallbackInterfaces.Set(instance);
    }

    /// <summary>The "Empty" map: one unbound placeholder action that nothing reads.</summary>
    public readonly struct EmptyActions
    {
        private readonly PlayerInputActions m_Wrapper;

        public EmptyActions(PlayerInputActions wrapper)
        {
            m_Wrapper = wrapper;
        }

        public InputAction Newaction => m_Wrapper.m_Empty_Newaction;

        public bool enabled => Get().Enabled;

        public InputActionMap Get() => m_Wrapper.m_Empty;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public void AddCallbacks(IEmptyActions? instance) => m_Wrapper.m_EmptyActionsCallbackInterfaces.Add(instance);

        public void RemoveCallbacks(IEmptyActions instance) => m_Wrapper.m_EmptyActionsCallbackInterfaces.Remove(instance);

        public void SetCallbacks(IEmptyActions instance) => m_Wrapper.m_EmptyActionsCallbackInterfaces.Set(instance);
    }

    /// <summary>
    /// The listeners of one map. A listener hears each of its actions' started, performed and canceled
    /// notifications through the one method the map's interface gives that action.
    /// </summary>
    private sealed class Listeners<TListener>(Func<TListener, (InputAction Action, Action<InputActionCallbackContext> Handler)[]> handlersOf)
        where TListener : class
    {
        private readonly List<TListener> _listeners = [];

        public void Add(TListener? instance)
        {
            if (instance is null || _listeners.Contains(instance))
            {
                return;
            }
            _listeners.Add(instance);
            foreach (var (action, handler) in handlersOf(instance))
            {
                action.Started += handler;
                action.Performed += handler;
                action.Canceled += handler;
            }
        }

        public void Remove(TListener instance)
        {
            foreach (var (action, handler) in handlersOf(instance))
            {
                action.Started -= handler;
                action.Performed -= handler;
                action.Canceled -= handler;
            }
            _listeners.Remove(instance);
        }

        public void Set(TListener instance)
        {
            foreach (var listener in _listeners.ToArray())
            {
                Remove(listener);
            }
            _listeners.Clear();
            Add(instance);
        }
    }
}
