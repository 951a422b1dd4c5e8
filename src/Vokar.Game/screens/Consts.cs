using Vokar.Services;

namespace Quillmaren.Games.Vokar;

/// <summary>Preference keys and scene names every screen shares.</summary>
public static class Consts
{
    public static readonly string PLayerPrefs_PlayerData = "PLAYERPREFS_PLAYERDATA";
    public static readonly string PLayerPrefs_DummyPlayerKey = "PLAYERPREFS_DUMMYPLAYERKEY";
    public static readonly string PLayerPrefs_FakeMatch = "PLAYERPREFS_FAKEMATCH";
    public static readonly string PLayerPrefs_FakeMatchTimeStamp = "PLAYERPREFS_FAKEMATCHTIMESTAMP";
    public static readonly string PLayerPrefs_TutorialSinglePlayer = "PLAYERPREFS_TUTORIALSINGLEPLAYER";
    public static readonly string PLayerPrefs_TutorialMultiplayer = "PLAYERPREFS_TUTORIALMULTIPLAYER";
    public static readonly string PLayerPrefs_WinBonus = "PLAYERPREFS_WINBONUS";
    public static readonly string PLayerPrefs_Store = "PLAYERPREFS_STORE";

    /// <summary>Games finished since the last interstitial (int).</summary>
    public static readonly string PLayerPrefs_GamesSinceInterstitial = "PLAYERPREFS_GAMESSINCEINTERSTITIAL";
    public static readonly string Scene_Menu_Main = "Menu Main";
    public static readonly string Scene_Menu_Multiplayer = "Menu Multiplayer";
    public static readonly string Scene_Gameplay_Single_Player = "Gameplay Single Player";
    public static readonly string Scene_Gameplay_Multiplayer = "Gameplay Multiplayer";
    public static readonly string Scene_Settings = "Settings";
    public static readonly string Scene_About = "About";
    public static readonly string Scene_Player_Profile = "Player Profile";
    public static readonly string Scene_Store = "Store";
    public static readonly string Scene_Tests = "Tests";

    /// <summary>The maker's web site, from the game settings of the current runtime.</summary>
    public static string URL_Quillmaren => ServiceHub.Current?.settings.urlMaker ?? "";

    /// <summary>The maker's page of more games, from the game settings of the current runtime.</summary>
    public static string URL_More_Games => ServiceHub.Current?.settings.urlMoreGames ?? "";

    /// <summary>Keys that components declare themselves, listed here so every persisted key is in one place.</summary>
    public static class OtherPreferenceKeys
    {
        public const string Language = "PLAYERPREFS_LOCALIZAION_LOCAL";
        public const string MusicState = "PLAYERPREFS_MUSICSTATE";
        public const string MusicVolume = "PLAYERPREFS_MUSICVOLUME";
        public const string SfxState = "PLAYERPREFS_SFXSTATE";
        public const string SfxVolume = "PLAYERPREFS_SFXVOLUME";
        public const string TransitionMode = "TRANSITION_MODE";
        public const string AlphabetTest = "ALPHABETTEST";

        /// <summary>An unreadable stored player record, kept by the player data manager when it starts a new one.</summary>
        public const string PlayerDataUnreadable = PlayerDataManager.PLayerPrefs_PlayerDataUnreadable;

        /// <summary>The player id used before a sign-in, kept by the player data manager.</summary>
        public const string GuestPlayerId = PlayerDataManager.PLayerPrefs_GuestPlayerId;
    }
}
