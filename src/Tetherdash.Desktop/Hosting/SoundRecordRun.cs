using Tetherdash.Platform;
using Tetherdash.Tools.Sound;

namespace Tetherdash.Desktop.Hosting;

/// <summary>
/// --record-sound: the same autopilot stage played three times (a race repeats exactly), recording the
/// whole mix, the music alone and the effects alone, each into a WAV file with its levels printed.
/// </summary>
public static class SoundRecordRun
{
    public static int Run(CommandLineOptions options, string path, TextWriter output, TextWriter errors)
    {
        string stem = Path.ChangeExtension(path, null);
        foreach (var mix in new[] { SoundMix.All, SoundMix.Music, SoundMix.Effects })
        {
            string file = mix == SoundMix.All ? path : $"{stem}-{mix.ToString().ToLowerInvariant()}.wav";
            // Every pass starts from the same fresh data, so each plays the same stage.
            string data = Path.Combine(Path.GetTempPath(), "tetherdash-sound-" + Guid.NewGuid().ToString("N"));
            SoftwareMixer? mixer = null;
            int code = AutoplayRun.RunHeadless(options with { Autoplay = true, Headless = true, DataDirectory = data }, TextWriter.Null, errors,
                engine => mixer = SoundRecording.Attach(engine, mix));
            Directory.Delete(data, true);
            if (code != 0 || mixer is null) return code == 0 ? ExitCodes.GameError : code;
            SoundRecording.WriteWav(mixer, file);
            output.WriteLine($"{mix.ToString().ToLowerInvariant(),-8} {file}: {SoundRecording.Measure(mixer.Output, mixer.SampleRate)}");
        }
        return 0;
    }
}
