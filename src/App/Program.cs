Console.WriteLine("TruckPark");
