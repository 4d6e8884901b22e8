namespace LittleDiner.Desktop;
