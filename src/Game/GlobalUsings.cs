global using LevelCrossing.Frame;
global using LevelCrossing.Lib;
