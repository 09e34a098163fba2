namespace Kivora.LanguageServices.Media;

/// <summary>Text detection in images through the Tesseract program (section "OcrOptions").</summary>
public sealed class OcrOptions
{
    /// <summary>The program: a name looked up on PATH, or a full path.</summary>
    public string TesseractPath { get; set; } = "tesseract";
    /// <summary>Tesseract's language models, joined with "+".</summary>
    public string Languages { get; set; } = "kor+eng";
    /// <summary>
    /// Tesseract page-segmentation modes tried in turn ("," between them); the reading Tesseract is surest of
    /// (word confidence times letters, Hangul words the analyser knows counting in full) wins. A single block (6)
    /// reads lines of sentences best; a column of lines of different sizes (4) reads signs whose lines differ in
    /// size, where 6 may invent a line. Sparse text (11) breaks sentences apart and is left out.
    /// </summary>
    public string PageSegmentationModes { get; set; } = "6,4";
    /// <summary>Largest decoded picture in bytes.</summary>
    public long MaxImageBytes { get; set; } = 12 << 20;
    /// <summary>Largest picture in pixels (width × height).</summary>
    public long MaxImagePixels { get; set; } = 40_000_000;
    /// <summary>Longest run of the program for one picture.</summary>
    public int TimeoutSeconds { get; set; } = 60;
    /// <summary>Pictures read at the same time; 0: one per processor (each reading uses one thread).</summary>
    public int MaxConcurrent { get; set; }
    /// <summary>Pictures that may wait for a free reader; more are answered "try again" at once.</summary>
    public int MaxQueued { get; set; } = 32;
    /// <summary>Address space one run of the program may take, in MB (0: no limit).</summary>
    public int MaxMemoryMegabytes { get; set; } = 1024;
    /// <summary>
    /// Folder of the readings' private work folders; empty: "kivora/ocr" in the user's cache folder
    /// ($XDG_CACHE_HOME or ~/.cache). Leftovers of a killed server are swept at start.
    /// </summary>
    public string WorkDirectory { get; set; } = "";
    /// <summary>Hand the picture to Tesseract as it came, without preparation passes (for comparison).</summary>
    public bool Plain { get; set; }
}

/// <summary>Speech recognition through Whisper (section "SpeechOptions"); off until a model file is set.</summary>
public sealed class SpeechOptions
{
    /// <summary>A Whisper model file in ggml format (for example ggml-base.bin); empty: no recognition.</summary>
    public string ModelPath { get; set; } = "";
    /// <summary>Language given to Whisper when the request names none it knows.</summary>
    public string DefaultLanguage { get; set; } = "ko";
    /// <summary>Longest recording in seconds.</summary>
    public int MaxSeconds { get; set; } = 60;
    /// <summary>Threads Whisper uses for one recording; 0 lets it choose.</summary>
    public int Threads { get; set; }
}
