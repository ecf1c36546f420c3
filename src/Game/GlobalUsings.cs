global using LevelCrossing.Crossing;
global using LevelCrossing.Frame;
global using LevelCrossing.Lib;
global using LevelCrossing.Screens;
global using LevelCrossing.Settings;
global using LevelCrossing.Sound;
