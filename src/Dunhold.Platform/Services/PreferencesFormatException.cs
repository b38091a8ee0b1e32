namespace Dunhold.Platform.Services;

/// <summary>
/// Thrown when the preferences file was written by a newer version of the game, in a format this
/// version does not know. The file is left untouched so that the newer version can still read it;
/// the executable reports <see cref="Exception.Message"/> and exits.
/// </summary>
public sealed class PreferencesFormatException : Exception
{
    public PreferencesFormatException(string path, long fileFormat, int supportedFormat)
        : base($"The saved game at {path} was written by a newer version of Dunhold "
            + $"(store format {fileFormat}; this version reads format {supportedFormat} and older). "
            + "Install the newer version to continue; the file has not been changed.")
    {
        FilePath = path;
        FileFormat = fileFormat;
        SupportedFormat = supportedFormat;
    }

    /// <summary>The refused preferences file.</summary>
    public string FilePath { get; }

    /// <summary>The format number found in the file.</summary>
    public long FileFormat { get; }

    /// <summary>The newest format this build reads.</summary>
    public int SupportedFormat { get; }
}
