using Qo.Engine;
using Qo.Engine.Rendering;

namespace Qo.Neuro;

// Blinks a material's glow: 0.2 s on, 0.2 s off, on the game clock.
public class EmissionControl : Behaviour
{
    public const string KEYWORD = "EMISSION";
    public const float INTERVAL = 0.2f;

    public Material? material;
    public float time;
    public bool emit;

    // Start rather than Awake, so a material handed over right after creation is also reset.
    protected override void Start() => material?.DisableKeyword(KEYWORD);

    protected override void Update()
    {
        if (time >= INTERVAL)
        {
            emit = !emit;
            if (emit) material?.EnableKeyword(KEYWORD);
            else material?.DisableKeyword(KEYWORD);
            time = 0f;
        }
        time += Time.deltaTime;
    }
}
