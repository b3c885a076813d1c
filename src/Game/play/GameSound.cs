using Canvasbeat.Engine;
using Canvasbeat.Engine.Audio;
using Canvasbeat.Game.Data;
using Quorvel.Framework;
using Quorvel.Tessaro.Core;

namespace Canvasbeat.Game.Play;

/// <summary>
/// The player's sound settings in a run: the music at its volume (silent when the music is off), and a short
/// hit sound each time the paddle takes a drop, unless the sound is off.
/// </summary>
public class GameSound : MonoBehaviour
{
    public const int SampleRate = 44100;

    public AudioSource? music;
    public AudioSource? hitSource;
    public GetPaletteColision? paddleHits;
    public bool musicOn = true;
    public bool soundOn = true;
    public float musicVolume = 1;

    /// <summary>Hit sounds started this run.</summary>
    public int HitsSounded { get; private set; }

    protected override void Awake()
    {
        if (Bootstrap.GetService<UserData>() is { } user)
        {
            musicOn = user.IsMusicOn;
            soundOn = user.IsSoundOn;
        }
        if (host.Environment is { } environment) musicVolume = MusicVolumeSetting.Read(environment.Settings);
        if (hitSource != null) hitSource.clip = HitClip();
        if (paddleHits != null) paddleHits.DropTaken += _ => Hit();
    }

    protected override void Start() => Apply();

    /// <summary>Sets the music source's volume from the switch and the level.</summary>
    public void Apply()
    {
        if (music != null) music.volume = musicOn ? musicVolume : 0;
    }

    public void Hit()
    {
        if (!soundOn || hitSource == null) return;
        HitsSounded++;
        hitSource.Stop();
        hitSource.Play();
    }

    /// <summary>A soft wooden knock of 70 ms, made in memory: a falling tone with a quick decay.</summary>
    public static AudioClip HitClip()
    {
        var samples = new float[(int)(0.07 * SampleRate)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)SampleRate;
            phase += 2 * Math.PI * (620 - 2600 * t) / SampleRate;
            var attack = Math.Min(1, t / 0.002);
            samples[i] = (float)(0.45 * attack * Math.Exp(-t * 55) * (Math.Sin(phase) + 0.3 * Math.Sin(2.01 * phase)));
        }
        return AudioClip.FromSamples("hit", samples, SampleRate);
    }
}
