namespace LittleDiner.Game;
