global using LevelCrossing.Frame;
global using LevelCrossing.Lib;
global using LevelCrossing.Settings;
global using LevelCrossing.Sound;
global using LevelCrossing.Crossing;
global using LevelCrossing.Screens;
