using System.Numerics;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Scene3D;
using N = Qo.Procedures.Rig.BDSetNames;

namespace Qo.Procedures;

public sealed partial class BloodCultureTubes
{
    protected override void Start()
    {
        lastPos = transform.position;
        lastRot = transform.eulerAngles;
    }

    /// <summary>The tube rig from the procedure set under a parent, its component wired to its own objects.</summary>
    public static BloodCultureTubes Build(AssetBundle set, Transform? parent = null)
    {
        var root = ModelTemplate.Parse(set.LoadText(QoBundleEntries.Template(N.TUBE_RIG))).Instantiate(set, parent);
        var find = BD_Scene.Names(root);
        GameObject? Go(string name) => find.GetValueOrDefault(name)?.gameObject;
        var tubes = root.AddComponent<BloodCultureTubes>();
        tubes.smallTube = Go(N.SMALL_TUBE);
        tubes.smallBlood = Go(N.SMALL_BLOOD);
        tubes.largeTube = Go(N.LARGE_TUBE);
        tubes.largeBlood = Go(N.LARGE_BLOOD);
        tubes.barcode = Go(N.BARCODE);
        tubes.m_SmallCap = Go(N.SMALL_CAP)?.GetComponent<MeshRenderer>();
        tubes.m_LargeCap = Go(N.LARGE_CAP)?.GetComponent<MeshRenderer>();
        tubes.m_SmallMatCap = tubes.m_SmallCap?.sharedMaterial;
        tubes.m_LargeMatCap = tubes.m_LargeCap?.sharedMaterial;
        tubes.matTube = tubes.largeTube?.GetComponent<MeshRenderer>()?.sharedMaterial;
        var large = tubes.largeBlood?.GetComponent<SkinnedMeshRenderer>();
        tubes.matBlood = large?.sharedMaterial;
        // The gel is the large liquid's second material: one fading value shows it or hides it.
        if (large?.sharedMaterial is { } blood && Go(N.GEL)?.GetComponent<MeshRenderer>()?.sharedMaterial is { } gel) large.sharedMaterials = [blood, gel];
        if (Go(N.SYRINGE) is { } syringe)
        {
            tubes.m_Syringe = syringe;
            tubes.m_SyringeInjection = find.GetValueOrDefault(N.PLUNGER);
            tubes.m_SyringeBlood = Go(N.SYRINGE_BLOOD)?.GetComponent<SkinnedMeshRenderer>();
            tubes.m_SyringeOverLarge = syringe.transform.localPosition;
            tubes.m_SyringeOverSmall = syringe.transform.localPosition - new Vector3(0, SMALL_BELOW_LARGE, 0);
        }
        if (Go(N.BLOOD_PARTICLE) is { } stream)
        {
            tubes.m_BloodParticle = stream.AddComponent<BloodStream>();
            tubes.m_BloodParticle.m_Drops = [.. stream.transform.Children];
        }
        tubes.smallTube?.SetActive(false);
        tubes.smallBlood?.SetActive(false);
        return tubes;
    }

    // The small tube is 2.5 cm shorter than the large one.
    private const float SMALL_BELOW_LARGE = 0.025f;

    /// <summary>The stream of blood from the syringe's needle into the tube: droplets falling one after the other, each
    /// living its lifetime from the needle's tip to the liquid.</summary>
    public sealed class BloodStream : Behaviour
    {
        public const float FALL = 0.045f;

        public Transform[] m_Drops = [];
        public float m_StartLifetime = 0.07f;
        public bool m_IsPlaying;
        private float m_Time;

        public void Play(float startLifetime)
        {
            m_StartLifetime = Math.Max(0.01f, startLifetime);
            m_Time = 0;
            m_IsPlaying = true;
            gameObject.SetActive(true);
        }

        public void Stop()
        {
            m_IsPlaying = false;
            gameObject.SetActive(false);
        }

        protected override void Update()
        {
            if (!m_IsPlaying) return;
            m_Time += Time.deltaTime;
            int n = m_Drops.Length;
            for (int i = 0; i < n; i++)
            {
                // Evenly spread over one lifetime, each drop falls faster as it goes.
                float k = (m_Time / m_StartLifetime + (float)i / n) % 1f;
                m_Drops[i].localPosition = new Vector3(0, -FALL * k * k, 0);
            }
        }
    }
}
