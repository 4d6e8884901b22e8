namespace LittleDiner.Engine;
