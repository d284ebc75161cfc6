namespace Lastlight.ContentGen.Data;
public static class DataSet { public static void WriteAll(string root) { } }
