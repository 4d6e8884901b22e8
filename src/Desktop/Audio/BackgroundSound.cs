using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;

namespace LittleDiner.Desktop.Audio;

/// <summary>
/// The sound device, opened off the main thread so the window's first frame does not wait for it
/// (opening it and synthesising the sounds takes a few hundred milliseconds), and not opened at all
/// while the game is muted. Until the device is open the game's commands are held: all of them while
/// it opens, and while muted only those of looping sources (the music), so that unmuting starts the
/// music that is meant to be playing rather than every sound asked for meanwhile.
/// </summary>
public sealed class BackgroundSound : IDisposable
{
    private readonly SoundCatalog? _catalog;
    private readonly Log _log;
    private readonly List<AudioCommand> _held = new();
    private Task<SoundPlayer>? _opening;
    private SoundPlayer? _player;
    private bool _muted;
    private bool _taken;

    public BackgroundSound(SoundCatalog? catalog, Log log, bool muted)
    {
        _catalog = catalog;
        _log = log;
        _muted = muted;
        if (!muted) Open();
    }

    /// <summary>The open player, once it is open.</summary>
    public SoundPlayer? Player => _player;

    /// <summary>Whether the device is being opened or is open.</summary>
    public bool Opened => _opening != null;

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (_player != null) _player.Muted = value;
            else if (!value) Open();
        }
    }

    // The log is not for two threads: the opening thread writes to a log of its own, passed on when the player is taken.
    private readonly Log _openingLog = new() { EchoToStdErr = false };

    private void Open() => _opening ??= Task.Run(() => SoundPlayer.Open(_catalog, _openingLog));

    private void Take(Task<SoundPlayer> opening)
    {
        try { _player = opening.GetAwaiter().GetResult(); }
        catch (Exception e) { _log.Write($"audio: the sound device failed to open: {e.Message}"); }
        foreach (var line in _openingLog.Lines) _log.Write(line);
    }

    public void Handle(AudioCommand command)
    {
        if (_player != null) { _player.Handle(command); return; }
        if (_taken) return; // no device could be opened
        if (_opening == null && !command.Source.Loop) return; // muted and never opened: nobody hears it
        if (command.Kind == AudioCommandKind.Stop) _held.RemoveAll(c => c.Source == command.Source);
        else _held.Add(command);
    }

    /// <summary>Takes the player once it is open and keeps its streams fed; call once per drawn frame.</summary>
    public void Update()
    {
        if (_player == null && _opening is { IsCompleted: true } opening && !_taken)
        {
            _taken = true;
            Take(opening);
            if (_player != null)
            {
                _player.Muted = _muted;
                foreach (var c in _held) _player.Handle(c);
            }
            _held.Clear();
        }
        _player?.Update();
    }

    /// <summary>How long closing waits for the device to finish opening, and then to close.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Closes the device, waiting for it only a moment: a sound server that takes the connection and
    /// never answers would hold the window open for half a minute. A device left waiting is dropped
    /// with the process.
    /// </summary>
    public void Dispose()
    {
        if (_opening != null && !_taken)
        {
            _taken = true;
            if (!Answers(_opening)) return;
            Take(_opening);
        }
        if (_player is not { } player) return;
        _player = null;
        Answers(Task.Run(player.Dispose));
    }

    private bool Answers(Task work)
    {
        if (Task.WaitAny(new[] { work }, CloseWait) >= 0) return true;
        _log.Write($"audio: the sound device did not answer within {CloseWait.TotalSeconds:0} s of closing; the game closes without it");
        return false;
    }
}
