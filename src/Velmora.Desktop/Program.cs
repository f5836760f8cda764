Console.WriteLine("Velmora Bass");
