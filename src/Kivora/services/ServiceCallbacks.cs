namespace Kivora.Services;

/// <summary>Receives a text's analysed morphemes in text order, or null when the analysis failed.</summary>
public delegate void UTaggerCallBack(List<UTaggerData>? listData);

/// <summary>Receives the dictionary answer's lines, or null when the look-up failed.</summary>
public delegate void UTaggerDicCallBack(string[]? strData);

/// <summary>Receives the entities and the sentences of a text; never null (a failure gives the full-stop split).</summary>
public delegate void WiseNLUSentFinishCallBack(List<NEData> listData, List<string> sentenceList);
