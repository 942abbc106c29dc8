namespace Qo.Engine.Audio;

/// <summary>A tree of named groups whose levels in dB scale every source routed to them, with levels exposed as named parameters.</summary>
/// <remarks>The group "Master" is the root. Levels take effect on playing sources from the next frame. Main thread only.</remarks>
public sealed class AudioMixer
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SILENT_DB = -80f;
    /// <summary>The loudest level a parameter takes.</summary>
    public const float MAX_DB = 20f;

    private readonly List<AudioMixerGroup> m_Groups = [];
    private readonly Dictionary<string, AudioMixerGroup> m_Parameters = new(StringComparer.Ordinal);

    /// <summary>Creates a mixer holding only its "Master" group.</summary>
    public AudioMixer(string name)
    {
        this.name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        m_Groups.Add(Master);
    }

    /// <summary>Name of the mixer.</summary>
    public string name { get; }

    /// <summary>The root group.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, each parent before its children, siblings in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => m_Groups;

    /// <summary>Names of the exposed parameters.</summary>
    public IReadOnlyCollection<string> ExposedParameters => m_Parameters.Keys;

    /// <summary>Adds a group under a parent (Master when null).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        parent ??= Master;
        if (parent.audioMixer != this) throw new ArgumentException($"group '{parent.name}' belongs to another mixer", nameof(parent));
        if (string.IsNullOrEmpty(groupName) || groupName.Contains('/')) throw new ArgumentException($"mixer group name '{groupName}' must be non-empty and hold no '/'", nameof(groupName));
        var group = new AudioMixerGroup(this, groupName, parent);
        // Keep the list in tree order: after the parent's last descendant.
        int at = m_Groups.IndexOf(parent) + 1;
        while (at < m_Groups.Count && m_Groups[at].IsUnder(parent)) at++;
        m_Groups.Insert(at, group);
        return group;
    }

    /// <summary>Exposes the level of a group under a parameter name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.audioMixer != this) throw new ArgumentException($"group '{group.name}' belongs to another mixer", nameof(group));
        m_Parameters[parameter] = group;
    }

    /// <summary>Sets an exposed level in dB (kept within -80 to 20); false when no parameter has that name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!m_Parameters.TryGetValue(parameter, out var group) || float.IsNaN(value)) return false;
        group.VolumeDb = Math.Clamp(value, SILENT_DB, MAX_DB);
        return true;
    }

    /// <summary>Reads an exposed level in dB; false when no parameter has that name.</summary>
    public bool GetFloat(string parameter, out float value)
    {
        if (m_Parameters.TryGetValue(parameter, out var group))
        {
            value = group.VolumeDb;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>The groups whose path is the given path or lies under it ("Master" gives every group), in the mixer's order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        subPath = subPath.Trim('/');
        return [.. m_Groups.Where(g => g.Path == subPath || g.Path.StartsWith(subPath + "/", StringComparison.Ordinal))];
    }

    /// <summary>Linear gain of a level in dB (0 at or below the silent level).</summary>
    public static float DbToGain(float db) => db <= SILENT_DB ? 0f : MathF.Pow(10f, db / 20f);
}

/// <summary>One group of a mixer: a level in dB applied to its sources and to the groups under it.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    /// <summary>The mixer the group belongs to.</summary>
    public AudioMixer audioMixer { get; }
    /// <summary>Name of the group.</summary>
    public string name { get; }
    /// <summary>The group above, null for Master.</summary>
    public AudioMixerGroup? Parent { get; }
    /// <summary>Names from Master down to this group, joined by "/".</summary>
    public string Path { get; }
    /// <summary>Level of this group alone, in dB.</summary>
    public float VolumeDb { get; set; }

    /// <summary>Linear gain of this group and every group above it.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= AudioMixer.DbToGain(g.VolumeDb);
            return gain;
        }
    }

    internal bool IsUnder(AudioMixerGroup ancestor)
    {
        for (var g = Parent; g is not null; g = g.Parent)
            if (g == ancestor) return true;
        return false;
    }

    /// <inheritdoc />
    public override string ToString() => Path;
}
