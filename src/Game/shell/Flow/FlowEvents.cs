/// <summary>Game-state events of the flow controller.</summary>
public enum GameStatesEM
{
    Paused = 0,
    EndGame = 1,
    StartGame = 2,
    OnWin = 3,
    OnFail = 4,
}

/// <summary>Events on which the game screen opens its popups.</summary>
public enum PopupsEnum
{
    OpenStartGame = 0,
    OpenLosePopup = 1,
    OpenWinPopup = 2,
}

/// <summary>Track generation events of the runner generator.</summary>
public enum GenerateEnumEM
{
    Generate = 0,
    Update = 1,
    SetPlayer = 2,
}
