/*
 * Tracks which patients still wait for triage and which map slots are taken. SetMapSetting comes
 * first: it loads the slot lists, puts already tagged patients on their tarps and queues the
 * indices of the rest. SpawnPatient then takes up to three from that queue into random free spawn
 * slots, and SpawnCheck brings the next group once the spawn area is empty. MoveToZone reserves
 * tarp slots in m_ActiveZones, which GetZonePosition reads to find a free one.
 */
using Qo.Engine;
using Assets.Parlowen;

namespace Qo.TriageSim.Play;

/// <summary>The map's spawn slots and tarp zones: lets casualties in three at a time in a START play and reserves a
/// tarp slot for each triaged patient, who walks there, is carried there or is put there.</summary>
public sealed class StartMode
{
    public const int MAX_SPAWN_COUNT = 3;
    public const string TARP_NOTICE = "Traige.TarpNotice";
    public const float TARP_NOTICE_SECONDS = 2f;

    public List<Transform> m_GreenZones = [];
    public List<Transform> m_YellowZones = [];
    public List<Transform> m_RedZones = [];
    public List<Transform> m_BlackZones = [];
    public List<Transform> m_SpawnZones = [];
    /// <summary>
    /// Tarp slots taken, across all four colours. A patient's m_TargetTarp names its own entry
    /// here, so the two must change together.
    /// </summary>
    public List<Transform> m_ActiveZones = [];
    public Patient[] m_Patients = [];
    /// <summary>
    /// Indices into m_Patients of those without a tag at setup; m_CurrentIdx is a position in this
    /// list, not in m_Patients.
    /// </summary>
    public List<int> m_PatientIdxs = [];
    public int m_CurrentIdx;
    public int m_CurrentSpawnCount;
    public Action<string, float>? m_Toast;
    public bool m_IsGlobal;

    /// <summary>A slot list: the root first, then its descendants in hierarchy order.</summary>
    public static List<Transform> Slots(GameObject? root)
    {
        var list = new List<Transform>();
        if (root is null) return list;
        void Walk(Transform t)
        {
            // The root lands at index 0, which is why slot searches start at 1 and a zone with
            // only its root has no place to give.
            list.Add(t);
            foreach (var c in t.Children) Walk(c);
        }
        Walk(root.transform);
        return list;
    }

    public bool SetMapSetting(bool global, MapSetting map, Action<string, float>? toast, IReadOnlyList<Patient>? mapPatients = null)
    {
        m_Toast = toast;
        m_IsGlobal = global;
        if (global)
        {
            m_SpawnZones = Slots(map.m_GlobalSpwanPoints);
            m_Patients = [.. mapPatients ?? []];
        }
        else
        {
            m_SpawnZones = Slots(map.m_StartSpawnPoint);
            m_Patients = map.m_SimpleHide is { } hide ? [.. hide.transform.Children.Select(c => c.gameObject.GetComponent<Patient>()).OfType<Patient>()] : [];
        }
        m_GreenZones = Slots(map.m_StartGreenZone);
        m_YellowZones = Slots(map.m_StartYellowZone);
        m_RedZones = Slots(map.m_StartRedZone);
        m_BlackZones = Slots(map.m_StartBlackZone);
        m_CurrentIdx = m_CurrentSpawnCount = 0;
        m_PatientIdxs = [];
        for (int i = 0; i < m_Patients.Length; i++)
        {
            var p = m_Patients[i];
            string last = p.GetLastTriage();
            if (last.Length == 0)
            {
                m_PatientIdxs.Add(i);
                continue;
            }
            MoveToZone(p, last, false, false);
            p.PlayCurrentAnimation();
        }
        return m_PatientIdxs.Count > 0;
    }

    public List<Transform>? Zone(string letter) => letter switch
    {
        "G" => m_GreenZones,
        "Y" => m_YellowZones,
        "R" => m_RedZones,
        "B" => m_BlackZones,
        _ => null,
    };

    /// <summary>
    /// Returns the reserved slot, or null when the letter has no zone, the patient already sits two
    /// levels below that zone's root, or the zone is full. On null an earlier reservation stays as
    /// it was.
    /// </summary>
    public Transform? MoveToZone(Patient patient, string letter, bool walking, bool animate)
    {
        if (Zone(letter) is not { Count: > 0 } zone) return null;
        if (ReferenceEquals(patient.transform.parent?.parent, zone[0])) return null;
        if (GetZonePosition(zone) is not { } slot) return null;
        // The old slot is freed only after a new one is found, so a patient refused by a full zone
        // keeps its reservation.
        if (patient.m_TargetTarp is { } old) m_ActiveZones.Remove(old);
        m_ActiveZones.Add(slot);
        patient.m_TargetTarp = slot;
        if (walking)
        {
            patient.transform.SetParent(slot, true);
            return slot;
        }
        if (animate)
        {
            patient.transform.SetParent(slot, true);
            if (patient.m_NavMeshAgent is not null) patient.m_NavMeshAgent.enabled = false;
            // When SpawnParamedic returns false, control falls through and the patient is put on
            // the slot directly.
            if (QoUtil.GetResourceManager().SpawnParamedic(patient, slot)) return slot;
        }
        patient.SetPosition(slot, false);
        return slot;
    }

    public Transform? GetZonePosition(List<Transform> zone)
    {
        for (int i = 1; i < zone.Count; i++)
            if (!m_ActiveZones.Contains(zone[i])) return zone[i];
        m_Toast?.Invoke(LocalizationManager.Localize(TARP_NOTICE), TARP_NOTICE_SECONDS);
        return null;
    }

    /// <summary>
    /// True only for a full group of three. With two patients left, both are placed and the third
    /// pass returns false, so false does not mean that nobody came.
    /// </summary>
    public bool SpawnPatient()
    {
        if (m_Patients.Length == 0 || m_CurrentIdx >= m_PatientIdxs.Count) return false;
        // A group needs free slots; with fewer than three besides the root, it waits for the next check.
        var free = m_SpawnZones.Skip(1).Where(s => !HoldsPatient(s)).ToList();
        if (free.Count == 0) return false;
        m_CurrentSpawnCount = 0;
        for (int n = 0; n < MAX_SPAWN_COUNT; n++)
        {
            if (m_CurrentIdx >= m_PatientIdxs.Count || free.Count == 0) return false;
            var patient = m_Patients[m_PatientIdxs[m_CurrentIdx]];
            int r = QoUtil.RandomSource.Next(free.Count);
            patient.SetPosition(free[r], true);
            patient.PlayCurrentAnimation();
            free.RemoveAt(r);
            m_CurrentIdx++;
            m_CurrentSpawnCount++;
        }
        return true;
    }

    public void SpawnCheck()
    {
        // The next group needs both no patient in a spawn slot and a count of zero or less. After
        // a group of three, the third call is the first that can pass.
        m_CurrentSpawnCount--;
        for (int i = 1; i < m_SpawnZones.Count; i++)
            if (HoldsPatient(m_SpawnZones[i])) return;
        if (m_CurrentSpawnCount > 0) return;
        SpawnPatient();
    }

    private static bool HoldsPatient(Transform slot)
    {
        foreach (var c in slot.Children)
            if (c.gameObject.GetComponent<Patient>() is not null) return true;
        return false;
    }
}
