using AudioSpace;
using Metroguard.Engine;

/// <summary>
/// Plays every sound by <see cref="SoundType"/>: looping music, button clicks, shared one-shot
/// effects, and limited effects that get a voice of their own (at most four at once on channels
/// 0 to 4, five on channel 5, none above; each is cut after 0.5 s). A cut voice is stopped,
/// switched off and kept for the next limited effect, so steady fire creates no objects.
/// Lives for the whole run once created.
/// </summary>
public sealed class AudioManager : BaseMonoManger<AudioManager>
{
    /// <summary>Resource path of a clip named in the sound table.</summary>
    public static string ClipResource(string clipName) => "Sounds/" + clipName;

    /// <summary>Resource path of the content's own clip for a sound type, used when the table's name finds none.</summary>
    public static string TypeClipResource(SoundType type) => "Sounds/#" + (int)type;

    public const float ChannelVolume = 0.2f;
    public const float Channel5Volume = 0.1f;
    public const float EffectLife = 0.5f;

    public AudioSource bgAduio = null!;
    public AudioSource btnAduio = null!;
    public AudioSource effectAduio = null!;
    public Dictionary<int, int> auList = new();

    // Voices switched off after their cut, reused before a new one is made.
    private readonly List<AudioSource> idleVoices = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!ReferenceEquals(_instance, this)) return;
        bgAduio = MakeSource("BgSource", loop: true);
        btnAduio = MakeSource("BtnSouces", loop: false);
        effectAduio = MakeSource("EffectSouces", loop: false);
    }

    private AudioSource MakeSource(string name, bool loop)
    {
        var o = new SceneObject(name, Transform);
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Loop = loop;
        return s;
    }

    protected override void OnDisable()
    {
        // Sounding voices stop with this object: release them and the counters so the channels
        // are not left full when it comes back.
        for (var i = 0; i < voiceCount; i++) Release(voices[i].Source);
        auList.Clear();
        Array.Clear(voices, 0, voiceCount);
        voiceCount = 0;
    }

    /// <summary>The clip of the first sound-table entry of that type; null when there is none.</summary>
    public AudioClip? GetAudio(SoundType audioType)
    {
        var table = GameManager.Instance.manager?.audioInfo;
        if (table is null) return null;
        // Clips found are kept per type for this table: steady fire builds no resource paths.
        if (!ReferenceEquals(table, resolvedTable))
        {
            resolved.Clear();
            resolvedTable = table;
        }
        if (resolved.TryGetValue(audioType, out var known)) return known;
        for (var i = 0; i < table.Length; i++)
        {
            var entry = table[i];
            if (entry is null || entry.audioType != audioType) continue;
            var clip = Resolve(entry, i);
            if (clip != null) resolved[audioType] = clip;
            return clip;
        }
        return null;
    }

    private readonly Dictionary<SoundType, AudioClip> resolved = new();
    private AudioInfo[]? resolvedTable;

    private AudioClip? Resolve(AudioInfo entry, int index)
    {
        var resources = Runtime.Current.Resources;
        if (!string.IsNullOrEmpty(entry.audioClip))
        {
            var path = ClipResource(entry.audioClip);
            if (resources.Exists(path)) return resources.Load<AudioClip>(path);
        }
        var fallback = TypeClipResource(entry.audioType);
        var found = resources.Exists(fallback);
        if (!string.IsNullOrEmpty(entry.audioClip) && reported.Add(entry.audioClip))
        {
            Log.Warning($"{ManagerVars.ResourcePath}: audioInfo[{index}].audioClip '{entry.audioClip}' names no sound; " +
                (found ? $"playing the content's sound for {entry.audioType}" : "it stays silent"));
        }
        return found ? resources.Load<AudioClip>(fallback) : null;
    }

    /// <summary>Plays the clip once on <paramref name="audioSource"/>, over whatever it already plays.</summary>
    public void AudioPlay(AudioSource audioSource, SoundType soundType)
    {
        if (audioSource == null) return;
        audioSource.PlayOneShot(GetAudio(soundType));
    }

    public void PlayBtnAudio(SoundType soundType) => AudioPlay(btnAduio, soundType);

    public void AudioPlayerEffect(SoundType soundType) => AudioPlay(effectAduio, soundType);

    /// <summary>A limited effect on channel <paramref name="auType"/>.</summary>
    public void AudioPlayerEffect(SoundType soundType, int auType)
    {
        if (!IsActiveAndEnabled) return;
        StartChannelSound(soundType, auType);
    }

    public void PlayBgAudio(SoundType soundType)
    {
        bgAduio.Clip = GetAudio(soundType);
        bgAduio.Volume = ChannelVolume;
        bgAduio.Loop = true;
        bgAduio.Play();
    }

    /// <summary>Sets the volume of the music, click and shared effect sources (not the channel sources).</summary>
    public void AudioMute(float val)
    {
        bgAduio.Volume = val;
        btnAduio.Volume = val;
        effectAduio.Volume = val;
    }

    /// <summary>Sounds currently held by a channel (its counter starts at 1).</summary>
    public int ChannelCount(int auType) => auList.TryGetValue(auType, out var c) ? c - 1 : 0;

    /// <summary>Channel voices made so far, sounding or idle.</summary>
    public int VoiceCount => voicesMade;

    private struct Voice
    {
        public AudioSource Source;
        public int Channel;
        public double Due;
    }

    // Channel sounds in the order they started, each cut at its deadline by the manager's update.
    private Voice[] voices = new Voice[16];
    private int voiceCount;
    private int voicesMade;

    private AudioSource TakeVoice()
    {
        var n = idleVoices.Count;
        while (n > 0)
        {
            var idle = idleVoices[--n];
            idleVoices.RemoveAt(n);
            if (idle == null || !idle.IsAlive) continue;
            idle.SceneObject.SetActive(true);
            return idle;
        }
        var o = new SceneObject("EquireMent_" + Transform.ChildCount, Transform);
        var source = o.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = false;
        voicesMade++;
        return source;
    }

    private void Release(AudioSource? source)
    {
        if (source == null || !source.IsAlive) return;
        source.Stop();
        source.Clip = null;
        source.SceneObject.SetActive(false);
        idleVoices.Add(source);
    }

    private void StartChannelSound(SoundType soundType, int auType)
    {
        if (!auList.ContainsKey(auType)) auList.Add(auType, 1);
        var c = auList[auType];
        if (c > 4 || auType >= 5)
        {
            if (!(auType == 5 && auList[5] <= 5)) return;
        }
        auList[auType] = c + 1;

        var source = TakeVoice();
        source.Clip = GetAudio(soundType);
        source.Volume = auType == 5 ? Channel5Volume : ChannelVolume;
        source.Play();

        if (voiceCount == voices.Length) Array.Resize(ref voices, voiceCount * 2);
        voices[voiceCount++] = new Voice { Source = source, Channel = auType, Due = Runtime.Current.Time.FrameNow + EffectLife };
    }

    protected override void OnUpdate()
    {
        if (voiceCount == 0) return;
        var now = Runtime.Current.Time.FrameNow;
        var kept = 0;
        for (var i = 0; i < voiceCount; i++)
        {
            var v = voices[i];
            if (now + 1e-6 < v.Due)
            {
                voices[kept++] = v;
                continue;
            }
            Release(v.Source);
            if (auList.TryGetValue(v.Channel, out var held)) auList[v.Channel] = held - 1;
        }
        Array.Clear(voices, kept, voiceCount - kept);
        voiceCount = kept;
    }
}
