using Qo.Engine.Audio;
using Qo.Engine.Input;
using Qo.Engine.Rendering;
using Qo.Engine.Scenes;
using Qo.Engine.Storage;

namespace Qo.Engine;

/// <summary>One running application: scene tree, clocks, input, storage, services and the frame loop.</summary>
/// <remarks>
/// <para>The app of the current thread is <see cref="Current"/>; a host (desktop or headless test) creates one, calls
/// <see cref="Step"/> once per frame and <see cref="CollectDraw"/> to get what to draw. Several apps may exist on
/// different threads (tests in parallel); everything of one app runs on the thread that created it.</para>
/// <para>Work from other threads reaches the app through <see cref="MainThread"/>, drained at the start of each frame.</para>
/// </remarks>
public sealed partial class App : IDisposable
{
    [ThreadStatic] private static App? t_Current;

    internal readonly List<Routine> Routines = [];
    internal readonly List<DelayedCall> DelayedCalls = [];
    private readonly List<(EngineObject obj, double due)> m_DelayedDestroys = [];
    private readonly List<IEngineSystem> m_Systems = [];
    private readonly List<IDrawCollector> m_Collectors = [];
    private readonly List<IFixedStepSystem> m_FixedSystems = [];
    private readonly List<IPostUpdateSystem> m_PostUpdateSystems = [];
    private readonly Dictionary<Type, object> m_Services = [];
    private readonly Func<double>? m_PerfClock;
    private float m_FixedAccumulator;

    /// <summary>Creates an app and makes it current on this thread.</summary>
    public App(AppOptions? options = null)
    {
        options ??= new AppOptions();
        t_Current = this;
        Clocks = new EngineClocks();
        if (options.UnixClock is not null) Clocks.Unix = options.UnixClock;
        EngineClocks.Current = Clocks;
        Paths = new AppPaths(options.PersistentDataPath, options.PreferencesPath, options.SecureStorePath);
        Prefs = new Preferences(Path.Combine(Paths.PreferencesPath, "preferences.json"));
        SecureStore = new SecureStore(Paths.SecureStorePath);
        Device = options.Device ?? new DeviceInfo
        {
            AppVersion = DeviceInfo.EntryVersion(),
            DeviceUniqueIdentifier = DeviceInfo.InstallationId(Paths.PersistentDataPath),
        };
        TextMeasurer = options.TextMeasurer ?? new FixedTextMeasurer();
        Audio = options.Audio ?? new SilentAudioDevice();
        m_PerfClock = options.PerfClock;
        (ScreenWidth, ScreenHeight) = options.ScreenSize;
        Scenes = new SceneManager(this);
        Templates = new Templates(this);
        AddFixedStepSystem(new Scene3D.TriggerSystem());
        AddPostUpdateSystem(new Animation.AnimatorSystem());
        // First of the systems, so pointer hit tests see this frame's layout.
        AddSystem(new Ui.LayoutRebuilder(this));
        AddDrawCollector(new Scene3D.Scene3DCollector());
        AddDrawCollector(new Ui.ScreenDrawCollector());
        AddDrawCollector(new Ui.UiDrawCollector());
        AddSystem(new Ui.EventSystem());
    }

    /// <summary>The app of the current thread.</summary>
    public static App Current => t_Current ?? throw new InvalidOperationException("no engine app on this thread: create an App first");

    /// <summary>Whether an app exists on the current thread.</summary>
    public static bool HasCurrent => t_Current is not null;

    /// <summary>Makes this app current on the calling thread (for hosts that moved threads).</summary>
    public void MakeCurrent()
    {
        t_Current = this;
        EngineClocks.Current = Clocks;
    }

    /// <summary>The clocks.</summary>
    public EngineClocks Clocks { get; }
    /// <summary>Input of the current frame.</summary>
    public InputState Input { get; } = new();
    /// <summary>The scenes.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Templates by path.</summary>
    public Templates Templates { get; }
    /// <summary>The folders.</summary>
    public AppPaths Paths { get; }
    /// <summary>The key-value preference store.</summary>
    public Preferences Prefs { get; }
    /// <summary>The protected key store.</summary>
    public SecureStore SecureStore { get; }
    /// <summary>The application and device description.</summary>
    public DeviceInfo Device { get; }
    /// <summary>The text measurer of the renderer.</summary>
    public ITextMeasurer TextMeasurer { get; set; }
    /// <summary>The sound output.</summary>
    public IAudioDevice Audio { get; set; }
    /// <summary>Queue of work for the main thread, run at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; } = new();
    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; }
    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; }
    /// <summary>Whether the app asked to end (back key or <see cref="Quit"/>).</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Whether the application is in the background.</summary>
    public bool IsPaused { get; private set; }
    /// <summary>Frame times above this many seconds are logged as slow.</summary>
    public double SlowFrameSeconds { get; set; } = 0.1;

    /// <summary>Adds an engine system.</summary>
    public void AddSystem(IEngineSystem system) => m_Systems.Add(system);

    /// <summary>Adds a system stepped on the fixed step.</summary>
    public void AddFixedStepSystem(IFixedStepSystem system) => m_FixedSystems.Add(system);

    /// <summary>Adds a system run between updates and late updates.</summary>
    public void AddPostUpdateSystem(IPostUpdateSystem system) => m_PostUpdateSystems.Add(system);

    /// <summary>The first system of a type, or null.</summary>
    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in m_Systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Adds a draw collector.</summary>
    public void AddDrawCollector(IDrawCollector collector)
    {
        m_Collectors.Add(collector);
        m_Collectors.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Registers a service object (composition root).</summary>
    public void SetService<T>(T service) where T : class => m_Services[typeof(T)] = service;

    /// <summary>A registered service, or null.</summary>
    public T? GetService<T>() where T : class => m_Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>A registered service, or a failure naming it.</summary>
    public T RequireService<T>() where T : class => GetService<T>() ?? throw new InvalidOperationException($"service {typeof(T).Name} is not registered");

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        MakeCurrent();
        double start = PerfSeconds();
        Clocks.Advance(realDeltaSeconds);
        Input.BeginFrame();
        Audio.Update(Clocks.RealDelta);
        MainThread.RunPending();
        // Indexed so a system added by another's pass runs from this frame on.
        for (int i = 0; i < m_Systems.Count; i++)
        {
            var s = m_Systems[i];
            try
            {
                s.EarlyUpdate(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, s.GetType().Name);
            }
        }

        m_FixedAccumulator += Clocks.GameDelta;
        int fixedRuns = 0;
        while (m_FixedAccumulator >= Clocks.FixedDelta && fixedRuns < 8)
        {
            m_FixedAccumulator -= Clocks.FixedDelta;
            fixedRuns++;
            RunPass(Hook.FixedUpdate);
            foreach (var s in m_FixedSystems)
            {
                try
                {
                    s.FixedStep(this);
                }
                catch (Exception e)
                {
                    Log.Exception(e, s.GetType().Name);
                }
            }
        }
        if (fixedRuns == 8) m_FixedAccumulator = 0;

        RunStarts();
        RunPass(Hook.Update);
        StepRoutines(RoutinePhase.Update);
        RunDelayed();
        foreach (var s in m_PostUpdateSystems)
        {
            try
            {
                s.PostUpdate(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, s.GetType().Name);
            }
        }
        RunStarts();
        RunPass(Hook.LateUpdate);
        for (int i = 0; i < m_Systems.Count; i++)
        {
            var s = m_Systems[i];
            try
            {
                s.LateSystemUpdate(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, s.GetType().Name);
            }
        }

        Scenes.AdvanceLoads();
        Scenes.PerformLoads();
        StepRoutines(RoutinePhase.EndOfFrame);
        Prefs.SaveIfDirty();
        if (Input.GetKeyDown(Key.Escape)) Quit();

        double took = PerfSeconds() - start;
        if (m_PerfClock is not null && took > SlowFrameSeconds) Log.Warning($"slow frame {Clocks.FrameCount}: {took * 1000:0} ms");
    }

    /// <summary>Collects what to draw this frame.</summary>
    public void CollectDraw(DrawList list, int screenWidth, int screenHeight)
    {
        MakeCurrent();
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        list.Reset();
        list.ScreenWidth = screenWidth;
        list.ScreenHeight = screenHeight;
        foreach (var c in m_Collectors)
        {
            try
            {
                c.Collect(this, list);
            }
            catch (Exception e)
            {
                Log.Exception(e, c.GetType().Name);
            }
        }
    }

    /// <summary>Sends the application to the background or back; pause hooks run.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        RunPass(paused ? Hook.Pause : Hook.Resume);
    }

    /// <summary>Asks the application to end; quit hooks run once.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        RunPass(Hook.Quit);
        Prefs.Save();
    }

    /// <summary>Ends the app: quit hooks, preferences saved.</summary>
    public void Dispose()
    {
        Quit();
        if (ReferenceEquals(t_Current, this)) t_Current = null;
    }

    internal double PerfSeconds() => m_PerfClock?.Invoke() ?? 0;

    internal void NotifyActiveChanged(GameObject go, bool active) => ActiveChanged?.Invoke(go, active);

    /// <summary>Runs when an object's active-in-hierarchy state changes.</summary>
    public event Action<GameObject, bool>? ActiveChanged;

    /// <summary>Every live object of every loaded scene (persistent last), depth first.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in Scenes.AllScenesForTraversal())
            foreach (var root in scene.m_Roots.ToList())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.activeSelf)) yield break;
        yield return go;
        foreach (var c in go.transform.m_Children.ToList())
            foreach (var d in Walk(c.gameObject, includeInactive))
                yield return d;
    }

    /// <summary>Every live component of type T, depth first.</summary>
    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.m_Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.enabled)) yield return t;
    }

    /// <summary>The first live component of type T, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    internal GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var first = name.Split('/')[0];
            foreach (var go in AllObjects(false))
                if (go.transform.parent is null && go.name == first)
                {
                    var t = go.transform.Find(name[(first.Length + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        return AllObjects(false).FirstOrDefault(g => g.name == name);
    }

    internal GameObject? FindWithTag(string tag) => AllObjects(false).FirstOrDefault(g => g.CompareTag(tag));

    internal GameObject[] FindAllWithTag(string tag) => [.. AllObjects(false).Where(g => g.CompareTag(tag))];

    internal void ScheduleDestroy(EngineObject obj, float delay) => m_DelayedDestroys.Add((obj, Clocks.GameTime + delay));
}
