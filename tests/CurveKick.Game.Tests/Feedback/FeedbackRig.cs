using CurveKick.Engine.Audio;
using CurveKick.Engine.Storage;
using CurveKick.Game.Feedback;
using CurveKick.Game.Platform;

namespace CurveKick.Game.Tests.Feedback;

/// <summary>Every sound a world starts, as the sound log would write it.</summary>
internal sealed class SoundRecorder : IDisposable
{
    private readonly World _world;

    public SoundRecorder(World world)
    {
        _world = world;
        using (world.Enter()) SoundManger.OnSoundPlayed += Record;
    }

    public List<SoundPlayed> Played { get; } = new();

    public List<GameSoundType> Types => Played.ConvertAll(p => p.Type);

    public string Names => string.Join(' ', Types);

    private void Record(SoundPlayed sound) => Played.Add(sound);

    public void Dispose()
    {
        using (_world.Enter()) SoundManger.OnSoundPlayed -= Record;
    }
}

/// <summary>
/// A world with a hand-made sound manager: three audio sources (the button's with the click) and
/// the sound list the test gives, with clips from the content folder. The switch starts on, in a
/// fresh in-memory store.
/// </summary>
internal sealed class SoundRig : IDisposable
{
    public SoundRig()
    {
        Store = new MemorySettingsStore();
        World = new World(new WorldOptions { RethrowExceptions = true, Seed = 3, Settings = Store });
        World.Scenes.Create("test");
        var root = new GameObject(World, "Sound");
        root.SetActive(false);
        Manager = root.AddComponent<SoundManger>();
        Manager.audioSource1 = Source(root, "Channel 1", null);
        Manager.audioSource2 = Source(root, "Channel 2", null);
        Manager.audioSourceButton = Source(root, "Buttons", Clip("button_press"));
        root.SetActive(true);
        Sounds = new SoundRecorder(World);
        World.Run(1);
    }

    public MemorySettingsStore Store { get; }
    public World World { get; }
    public SoundManger Manager { get; }
    public SoundRecorder Sounds { get; }

    public void List(params SoundInfo[] entries) => Manager.soundList = entries;

    public AudioClip Clip(string name) => World.Resources.Load<AudioClip>("sounds/" + name);

    public SoundInfo Entry(GameSoundType type, string clip, bool second = false, float delay = 0f) =>
        new() { soundType = type, audioClip = Clip(clip), isSecondChenal = second, delay = delay };

    public void Seconds(float seconds) => World.RunFor(seconds);

    private AudioSource Source(GameObject root, string name, AudioClip? clip)
    {
        var go = new GameObject(World, name);
        go.Transform.SetParent(root.Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    public void Dispose()
    {
        Sounds.Dispose();
        World.Dispose();
    }
}
