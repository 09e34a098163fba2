namespace Kivora.Platform;

/// <summary>A recording device delivering 16 kHz mono 16-bit samples.</summary>
public interface IMicrophone
{
    /// <summary>The rate of the samples <see cref="Stop"/> returns.</summary>
    int SampleRate { get; }

    bool IsRecording { get; }

    /// <summary>Starts recording until <see cref="Stop"/>; null when it runs, else why it could not start.</summary>
    string? Start();

    /// <summary>Ends the recording and returns what was heard (empty when nothing was recording).</summary>
    short[] Stop();
}
