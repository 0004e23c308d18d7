using System.ComponentModel;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Korvo.Engine.Audio;
using Korvo.Engine.Text;

namespace Korvo.Training;

/// <summary>
/// Speech through espeak-ng: each utterance is synthesised to a WAV file (kept in a cache folder by text, voice,
/// pace and pitch) and played through the app's audio. The text reaches espeak-ng on its standard input, never
/// on its command line. Synthesis runs in espeak-ng's own process and is polled, so nothing here blocks a frame
/// and no thread of ours is started. Running means: espeak-ng answered and the sound device is open.
/// </summary>
public sealed class EspeakSpeechEngine : ISpeechEngine, IDisposable
{
    public const string EXECUTABLE = "espeak-ng";

    /// <summary>espeak-ng's own default pace; a rate of 1 speaks at it, 0.8 at 140 words a minute.</summary>
    public const int NORMAL_WORDS_PER_MINUTE = 175;
    public const int MIN_WORDS_PER_MINUTE = 80;
    public const int MAX_WORDS_PER_MINUTE = 450;

    /// <summary>What a workout says most, made when the engine starts so that it plays at once.</summary>
    public static readonly string[] FixedPhrases = ["3", "2", "1", "Go", "Get Ready", ANNOUNCEMENT_PREFIX];

    /// <summary>The words before a move's name in "Next. {0}".</summary>
    public const string ANNOUNCEMENT_PREFIX = "Next.";

    private const string DEFAULT_VOICE = "en";

    private readonly IAudioOutput _audio;
    private readonly string _cacheFolder;
    private readonly string _executable;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<Job> _jobs = new();

    private Process? _probe;
    private bool _answered;
    private bool _failed;
    private string _voice = DEFAULT_VOICE;
    private int _wordsPerMinute = NORMAL_WORDS_PER_MINUTE;
    private int _pitch = 50;
    private AudioClip? _playing;
    private Job? _utterance;
    private Job? _tail;
    private bool _firstSamplePending;

    public EspeakSpeechEngine(IAudioOutput audio, string cacheFolder, string executable = EXECUTABLE)
    {
        _audio = audio;
        _cacheFolder = cacheFolder;
        _executable = executable;
    }

    /// <summary>Why the engine cannot run, once that is known.</summary>
    public string? Problem { get; private set; }

    public int WordsPerMinute => _wordsPerMinute;

    /// <summary>The clip heard last (or now).</summary>
    public AudioClip? LastClip { get; private set; }

    /// <summary>Seconds of the real clock from a request to the first sample played, for the last request.</summary>
    public double LastLatency { get; private set; }

    /// <summary>True when espeak-ng can be started here (a quick look along the PATH).</summary>
    public static bool IsInstalled(string executable = EXECUTABLE)
    {
        if (Path.IsPathRooted(executable)) return File.Exists(executable);
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, executable)) || File.Exists(Path.Combine(dir, executable + ".exe"))) return true;
        }
        return false;
    }

    public void StartTTS()
    {
        if (_probe is not null || _answered || _failed) return;
        _probe = start(["--version"], null);
        if (_probe is null) _failed = true;
    }

    public bool IsRunning()
    {
        pump();
        return _answered && !_failed && _audio.IsReady;
    }

    public void Speak(string sentence)
    {
        if (!IsRunning()) return;
        var text = speakable(sentence);
        if (text.Length == 0) return;
        var started = Stopwatch.GetTimestamp();
        stopAll();
        _firstSamplePending = true;
        if (clipFor(text) is { } clip)
        {
            play(clip, started);
            return;
        }
        // A new announcement starts with its cached prefix while the move's name is being made.
        if (text.StartsWith(ANNOUNCEMENT_PREFIX + " ", StringComparison.Ordinal) && clipFor(ANNOUNCEMENT_PREFIX) is { } prefix)
        {
            play(prefix, started);
            _tail = synthesise(text[(ANNOUNCEMENT_PREFIX.Length + 1)..], started);
            return;
        }
        _utterance = synthesise(text, started);
    }

    public bool IsUttering()
    {
        pump();
        if (_tail is { Done: true } tail && !isPlaying())
        {
            _tail = null;
            if (tail.Clip is not null) play(tail.Clip, tail.Requested);
        }
        if (_utterance is { Done: true } utterance)
        {
            _utterance = null;
            if (utterance.Clip is not null) play(utterance.Clip, utterance.Requested);
        }
        return _utterance is not null || _tail is not null || isPlaying();
    }

    public void SetSpeedRate(float rate)
    {
        if (!float.IsFinite(rate) || rate <= 0f) return;
        _wordsPerMinute = Math.Clamp((int)MathF.Round(NORMAL_WORDS_PER_MINUTE * rate), MIN_WORDS_PER_MINUTE, MAX_WORDS_PER_MINUTE);
    }

    public void SetPitch(float pitch)
    {
        if (!float.IsFinite(pitch) || pitch <= 0f) return;
        _pitch = Math.Clamp((int)MathF.Round(50f * pitch), 0, 99);
    }

    public bool GetLanguageAvailability(string locale) => Array.IndexOf(GetAvailableLocales() ?? [], locale) >= 0;

    public string GetLocale() => _voice;

    /// <summary>The voices espeak-ng lists (asked once, briefly).</summary>
    public string[]? GetAvailableLocales()
    {
        using var process = start(["--voices"], null, redirectOutput: true);
        if (process is null) return null;
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        process.WaitForExit(2000);
        var voices = new List<string>();
        // "Pty Language Age/Gender VoiceName File Other Languages": the language is the second column.
        for (var i = 1; i < lines.Length; i++)
        {
            var columns = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (columns.Length > 1) voices.Add(columns[1]);
        }
        return voices.ToArray();
    }

    public bool SetLocale(string locale, string script, string region)
    {
        var name = string.IsNullOrEmpty(region) ? locale : locale + "-" + region.ToLowerInvariant();
        if (!GetLanguageAvailability(name))
        {
            if (!GetLanguageAvailability(locale)) return false;
            name = locale;
        }
        _voice = name;
        return true;
    }

    /// <summary>espeak-ng is the only engine here.</summary>
    public bool SetEngineByPackageName(string packageName) => false;

    /// <summary>espeak-ng's voices ship with it; there is nothing to download.</summary>
    public void DownloadTTSData()
    {
    }

    public void StopUtterance() => stopAll();

    public void StopTTS() => Dispose();

    public void Dispose()
    {
        stopAll();
        foreach (var job in _jobs) job.Kill();
        _jobs.Clear();
        _probe?.Dispose();
        _probe = null;
    }

    /// <summary>Where the WAV of this text, at the current voice, pace and pitch, is kept.</summary>
    public string CachePathOf(string text)
    {
        var key = Encoding.UTF8.GetBytes($"{_voice}|{_wordsPerMinute}|{_pitch}|{text}");
        var hash = Convert.ToHexString(SHA256.HashData(key), 0, 16).ToLowerInvariant();
        return Path.Combine(_cacheFolder, hash + ".wav");
    }

    /// <summary>Markup and stray angle brackets are not read out: "&lt;i&gt;&gt;END&lt;&lt;/i&gt;" is said as "END".</summary>
    public static string speakable(string sentence)
    {
        var plain = sentence.Contains('<') ? RichText.Parse(sentence).PlainText : sentence;
        return plain.Replace('<', ' ').Replace('>', ' ').Trim();
    }

    private void pump()
    {
        if (_probe is not null && _probe.HasExited)
        {
            _answered = _probe.ExitCode == 0;
            if (!_answered)
            {
                _failed = true;
                Problem = $"{_executable} --version ended with code {_probe.ExitCode}";
            }
            _probe.Dispose();
            _probe = null;
            if (_answered) foreach (var phrase in FixedPhrases) if (clipFor(phrase) is null) synthesise(phrase, 0);
        }
        for (var i = _jobs.Count - 1; i >= 0; i--)
        {
            if (!_jobs[i].Poll(this)) continue;
            _jobs.RemoveAt(i);
        }
    }

    private bool isPlaying() => _playing is not null && _audio.IsPlaying(_playing);

    private void play(AudioClip clip, long requested)
    {
        _audio.Play(clip, 1f);
        _playing = clip;
        LastClip = clip;
        if (requested == 0 || !_firstSamplePending) return;
        _firstSamplePending = false;
        LastLatency = Stopwatch.GetElapsedTime(requested).TotalSeconds;
    }

    private void stopAll()
    {
        if (_playing is not null) _audio.Stop(_playing);
        _playing = null;
        _utterance = null;
        _tail = null;
    }

    private AudioClip? clipFor(string text)
    {
        var path = CachePathOf(text);
        if (_clips.TryGetValue(path, out var clip)) return clip;
        if (!File.Exists(path)) return null;
        try
        {
            clip = WavFile.Load(path, text);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // A damaged cache file is made again.
            try { File.Delete(path); } catch (IOException) { }
            return null;
        }
        _clips[path] = clip;
        return clip;
    }

    private Job? synthesise(string text, long requested)
    {
        var path = CachePathOf(text);
        foreach (var pending in _jobs)
            if (pending.Path == path) return pending;
        Directory.CreateDirectory(_cacheFolder);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        var process = start(["-v", _voice, "-s", _wordsPerMinute.ToString(), "-p", _pitch.ToString(), "-w", temp, "--stdin"], text);
        if (process is null) return null;
        var job = new Job(process, text, path, temp, requested);
        _jobs.Add(job);
        return job;
    }

    private Process? start(string[] arguments, string? input, bool redirectOutput = false)
    {
        var info = new ProcessStartInfo(_executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = input is not null,
            RedirectStandardOutput = redirectOutput,
            RedirectStandardError = !redirectOutput,
            CreateNoWindow = true,
        };
        if (input is not null) info.StandardInputEncoding = new UTF8Encoding(false);
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        try
        {
            var process = Process.Start(info);
            if (process is null) return null;
            if (input is not null)
            {
                process.StandardInput.Write(input);
                process.StandardInput.Close();
            }
            return process;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Problem = $"{_executable} cannot be started: {e.Message}";
            return null;
        }
    }

    private sealed class Job(Process process, string text, string path, string temp, long requested)
    {
        public string Text { get; } = text;
        public string Path { get; } = path;
        public long Requested { get; } = requested;
        public bool Done { get; private set; }
        public AudioClip? Clip { get; private set; }

        /// <summary>True once the process has ended and its file is in place (or failed).</summary>
        public bool Poll(EspeakSpeechEngine engine)
        {
            if (Done) return true;
            if (!process.HasExited) return false;
            try
            {
                if (process.ExitCode == 0 && File.Exists(temp))
                {
                    File.Move(temp, Path, overwrite: true);
                    Clip = engine.clipFor(Text);
                }
                else
                {
                    engine.Problem = $"{engine._executable} could not speak \"{Text}\" (code {process.ExitCode})";
                }
            }
            catch (IOException e)
            {
                engine.Problem = $"the speech cache cannot be written: {e.Message}";
            }
            finally
            {
                try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
                process.Dispose();
                Done = true;
            }
            return true;
        }

        public void Kill()
        {
            if (Done) return;
            try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
            process.Dispose();
            Done = true;
        }
    }
}
