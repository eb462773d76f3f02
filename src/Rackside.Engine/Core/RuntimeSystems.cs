namespace Rackside.Engine;

/// <summary>The world's subsystems, each made the first time something asks for it.</summary>
public sealed partial class Runtime
{
    private PhysicsWorld? _physics;

    public PhysicsWorld Physics => _physics ??= AddSystem(new PhysicsWorld(this));

    private AnimationSystem? _animation;

    public AnimationSystem Animation => _animation ??= AddSystem(new AnimationSystem(this));

    private UiSystem? _ui;

    public UiSystem Ui => _ui ??= AddSystem(new UiSystem(this));

    private NavigationSystem? _navigation;

    public NavigationSystem Navigation => _navigation ??= AddSystem(new NavigationSystem(this));

    private AudioSystem? _audio;

    public AudioSystem Audio => _audio ??= AddSystem(new AudioSystem(this));

    private InputSystem? _input;

    public InputSystem Input => _input ??= AddSystem(new InputSystem(this));

    private RenderingSystem? _rendering;

    public RenderingSystem Rendering => _rendering ??= AddSystem(new RenderingSystem(this));

    private PreferencesStore? _prefs;

    /// <summary>The world's preferences store, in prefs.json of the data folder.</summary>
    public PreferencesStore Prefs
    {
        get
        {
            if (_prefs is null)
            {
                _prefs = new PreferencesStore(DataFolder.Length == 0 ? null : Path.Combine(DataFolder, "prefs.json"));
                _prefs.Load();
            }
            return _prefs;
        }
    }

    /// <summary>Replaces the store, for tests that want a purely in-memory one.</summary>
    public void UsePrefs(PreferencesStore store) => _prefs = store;
}
